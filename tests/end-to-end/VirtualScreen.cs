namespace Kelvane.EndToEnd.Tests;

/// <summary>An X server of the test's own, as large as the client's window.</summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly ChildProcess server;

    public VirtualScreen(params string[] serverOptions)
    {
        // The server picks a free display, and prints its number once it is ready.
        string[] options = ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset"];
        server = new ChildProcess(null, "Xvfb", [.. options, .. serverOptions]);
        Display = ":" + server.WaitForLine("");
    }

    public string Display { get; }

    /// <summary>Runs an xdotool command, such as "mousemove 10 20 click 1". Y counts from the top.</summary>
    public void Send(string command)
    {
        using var tool = new ChildProcess(Display, "xdotool", command.Split(' '));
        tool.WaitForSuccess();
    }

    public void Dispose()
    {
        server.Terminate();
        server.WaitForExit();
        server.Dispose();
    }
}
