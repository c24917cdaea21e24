using Kelvane.Engine;
using Kelvane.Engine.Hosting;

namespace Kelvane.Framework;

/// <summary>The base component: the game's versions, pausing, and the ways to end the framework.</summary>
public sealed class FrameworkCore : FrameworkComponent
{
    private float? scaleBeforePause;

    public static string GameVersion => HostApp.Version;

    /// <summary>Assets are loose files under the streaming folder, with no version lists.</summary>
    public bool EditorResourceMode { get; set; }

    /// <summary>The number of this build.</summary>
    public int InternalGameVersion { get; set; }

    /// <summary>Once this frame is over, shuts the framework down and ends the application.</summary>
    public static void Quit() => HostApp.Quit();

    /// <summary>At the end of this frame, shuts the framework down and loads the start scene again.</summary>
    public static void Restart() => FrameLoop.Current.ReloadStartScene();

    /// <summary>Stops scaled time.</summary>
    public void Pause()
    {
        scaleBeforePause ??= FrameTime.Scale;
        FrameTime.Scale = 0;
    }

    /// <summary>Lets scaled time run at the speed it had before the pause.</summary>
    public void Resume()
    {
        FrameTime.Scale = scaleBeforePause ?? FrameTime.Scale;
        scaleBeforePause = null;
    }

    protected override void OnDestroyed()
    {
        Resume();
        base.OnDestroyed();
    }
}
