using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Kelvane.EndToEnd.Tests;

/// <summary>A process whose output is recorded, and which is killed if it outlives its test.</summary>
internal sealed class ChildProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly Process process;
    private readonly ConcurrentQueue<string> output = [];
    private readonly ConcurrentQueue<string> errors = [];

    /// <param name="display">The X display that it may use, or null for none.</param>
    public ChildProcess(string? display, string program, params IEnumerable<string> arguments)
        : this(display, new ProcessStartInfo(program, arguments)) { }

    private ChildProcess(string? display, ProcessStartInfo start)
    {
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.StandardOutputEncoding = Encoding.UTF8;
        (start.Environment["DISPLAY"], start.Environment["WAYLAND_DISPLAY"]) = (display, null);
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, line) => Record(output, line.Data);
        process.ErrorDataReceived += (_, line) => Record(errors, line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public string[] Output => [.. output];

    public string[] Errors => [.. errors];

    private string Transcript => string.Join('\n', output.Concat(errors));

    /// <summary>
    /// Runs a command line in bash, as a user would type it in the folder. What the test host set for the build tools is
    /// left out, so that a build in the command is that of a terminal.
    /// </summary>
    public static ChildProcess Shell(string? display, string folder, string commandLine)
    {
        var start = new ProcessStartInfo("bash", ["-c", commandLine]) { WorkingDirectory = folder };
        foreach (var name in start.Environment.Keys.ToArray())
            if (name.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || name.StartsWith("VSTEST"))
                start.Environment.Remove(name);
        return new(display, start);
    }

    /// <summary>Runs an assembly that lies beside the tests.</summary>
    public static ChildProcess Dotnet(string? display, string assembly, params IEnumerable<string> arguments) =>
        new(display, "dotnet", [Path.Join(AppContext.BaseDirectory, assembly + ".dll"), .. arguments]);

    /// <summary>The client without a window, on these folders, for as many frames as it may take to fail.</summary>
    public static ChildProcess Headless(string data, string streaming, params IEnumerable<string> arguments) =>
        Dotnet(null, "Kelvane.Desktop", HeadlessArguments(data, streaming, arguments));

    /// <summary>As <see cref="Headless"/>, with standard error written into standard output, in the order of writing.</summary>
    public static ChildProcess HeadlessMerged(string data, string streaming, params IEnumerable<string> arguments) =>
        new(
            null,
            "bash",
            [
                "-c",
                """exec "$@" 2>&1""",
                "bash",
                "dotnet",
                Path.Join(AppContext.BaseDirectory, "Kelvane.Desktop.dll"),
                .. HeadlessArguments(data, streaming, arguments),
            ]
        );

    /// <inheritdoc cref="Headless"/>
    public static string[] HeadlessArguments(string data, string streaming, IEnumerable<string> arguments) =>
        ["--headless", "--frames", "1000", "--data", data, "--streaming", streaming, .. arguments];

    /// <summary>The first line of standard output that contains the text.</summary>
    public string WaitForLine(string text)
    {
        var watch = Stopwatch.StartNew();
        while (!output.Any(Matches) && watch.Elapsed < Patience)
        {
            if (!process.WaitForExit(10))
                continue;
            process.WaitForExit();
            break;
        }
        Assert.True(output.Any(Matches), $"No line contains '{text}':\n{Transcript}");
        return output.First(Matches);

        bool Matches(string line) => line.Contains(text, StringComparison.Ordinal);
    }

    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(Patience), $"The process did not exit:\n{Transcript}");
        process.WaitForExit();
        return process.ExitCode;
    }

    public void WaitForSuccess() => Assert.True(WaitForExit() == 0, $"Exit code {process.ExitCode}:\n{Transcript}");

    public bool HasExited => process.HasExited;

    /// <summary>Ends the process at once, as a crash would, and returns once it has gone.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        WaitForExit();
    }

    /// <summary>Asks the process to end, as closing its terminal would.</summary>
    public void Terminate() => Signal("TERM");

    /// <summary>Sends the process a signal, such as "INT" for the Ctrl+C of a terminal.</summary>
    public void Signal(string name)
    {
        using var kill = new ChildProcess(null, "sh", "-c", $"kill -s {name} {Id}");
        kill.WaitForExit();
    }

    public void Dispose()
    {
        process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    private static void Record(ConcurrentQueue<string> lines, string? line)
    {
        if (line is not null)
            lines.Enqueue(line);
    }
}
