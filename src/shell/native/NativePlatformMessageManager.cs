using Kelvane.Engine;
using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Native;

/// <summary>Receives the native host's messages, on the scene object that is named after this class.</summary>
public sealed class NativePlatformMessageManager : SceneComponent
{
    /// <summary>A separator for the host and the game to share. The shell does not use it.</summary>
    public const string Split_Tag = "@PKPK@";

    public void Communicate(string strjson)
    {
        Log.Info("-----------NativePlatformMessageManager Communicate -------" + strjson);
        BridgeManager.Instance.NotifyCommunicate(strjson);
    }
}
