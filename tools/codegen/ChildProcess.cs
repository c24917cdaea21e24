/*
 * Runs a child process to its end and reports through the log, for both shell scripts and project
 * builds.
 */
using System.Diagnostics;
using Debug = Kelvane.Lockstep.Logging.Debug;

namespace Kelvane.CodeGen;

internal static class ChildProcess
{
    /// <summary>Runs a program with no input, logs its output and any failure, and returns its exit code.</summary>
    public static int Run(ProcessStartInfo start, string workingDir)
    {
        start.WorkingDirectory = workingDir;
        start.UseShellExecute = false;
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.ErrorDialog = true;
        // Process.Start refuses a start with both argument forms filled, so at most one of the two
        // adds text here.
        var command = $"{start.FileName} {start.Arguments}{string.Join(' ', start.ArgumentList)}";

        using var process = Process.Start(start)!;
        // A child that reads its input meets the end at once instead of waiting.
        process.StandardInput.Close();
        Debug.Log($"ExeCmd {command}    ##workingDir={workingDir} ");
        // Read before waiting, because a child blocked on a full pipe would never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Debug.Log(output);
        if (process.ExitCode != 0)
            Debug.LogError($"ExeCmd {command} failed with exit code {process.ExitCode}");
        return process.ExitCode;
    }
}
