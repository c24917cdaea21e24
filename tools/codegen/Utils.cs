using System.Diagnostics;

namespace Kelvane.CodeGen;

/// <summary>Runs the shell scripts of a tool.</summary>
public static class Utils
{
    private const string Shell = "/bin/bash";

    /// <summary>Runs a shell script to its end, logs its output and returns its exit code.</summary>
    /// <param name="shellName">The shell's arguments: a script file and what to pass it, not a shell program.</param>
    /// <param name="workingDir">The folder to run in.</param>
    public static int ExecuteCmd(string shellName, string workingDir) =>
        ChildProcess.Run(new ProcessStartInfo(File.Exists(Shell) ? Shell : "bash", shellName), workingDir);
}
