using System.Diagnostics;
using Kelvane.Lockstep.Timing;
using Kelvane.Lockstep.Tooling;

namespace Kelvane.Lockstep;

/// <summary>What a host calls to drive the clock and the routines, and to run a script.</summary>
public static class Utils
{
    private const string Shell = "/bin/bash";

    /// <summary>Call once. <see cref="LTimer"/> is started and updated separately.</summary>
    public static void StartServices()
    {
        LTime.DoStart();
        CoroutineHelper.DoStart();
    }

    /// <summary>Call every frame.</summary>
    public static void UpdateServices()
    {
        LTime.DoUpdate();
        CoroutineHelper.DoUpdate();
    }

    /// <summary>Runs a shell script to its end, logs its output and returns its exit code.</summary>
    /// <param name="shellName">The shell's arguments: a script file and what to pass it, not a shell program.</param>
    /// <param name="workingDir">The folder to run in.</param>
    public static int ExecuteCmd(string shellName, string workingDir) =>
        ChildProcess.Run(new ProcessStartInfo(File.Exists(Shell) ? Shell : "bash", shellName), workingDir);
}
