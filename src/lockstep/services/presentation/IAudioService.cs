/*
 * Callers pass a clip name and get no result, so the silent version can ignore them.
 */
namespace Kelvane.Lockstep.Services.Presentation;

/// <summary>Plays sounds.</summary>
public interface IAudioService : IService
{
    void PlayClip(string clip);
}

/// <summary>Stays silent.</summary>
public class PureAudioService : PureBaseService, IAudioService
{
    public void PlayClip(string clip) { }
}
