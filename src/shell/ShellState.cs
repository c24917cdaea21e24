using Kelvane.Shell.Configuration;
using Kelvane.Shell.HotUpdate;
using Kelvane.Shell.Native;
using Kelvane.Shell.Procedures;

namespace Kelvane.Shell;

/// <summary>What the shell keeps for the whole process, across restarts of the framework.</summary>
public static class ShellState
{
    /// <summary>
    /// Puts it back as it is in a new process. A host that runs several frame loops calls it between them.
    /// </summary>
    public static void Reset()
    {
        GameEntry.Gather();
        BridgeManager.Reset();
        CrossPlatformInterface.Reset();
        AndroidCrossPlatform.Reset();
        ProcedureHotUpdate.Reset();
        HotUpdateComponent.Reset();
        GameConfigDownLoadComponent.Reset();
    }
}
