using System.Runtime.InteropServices;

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

    /// <summary>Tells a window that it is minimised, as a window manager would. This screen has none.</summary>
    public void Minimise(string title)
    {
        const nint Iconic = 3;
        using var search = new ChildProcess(Display, "xdotool", "search", "--name", title);
        search.WaitForSuccess();
        var connection = XOpenDisplay(Display);
        Assert.NotEqual(0, connection);
        var state = XInternAtom(connection, "WM_STATE", onlyIfExists: false);
        XChangeProperty(connection, nuint.Parse(search.Output[0]), state, state, 32, 0, [Iconic, 0], 2);
        XCloseDisplay(connection);
    }

    public void Dispose()
    {
        server.Terminate();
        server.WaitForExit();
        server.Dispose();
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(nint connection, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern void XChangeProperty(
        nint connection,
        nuint window,
        nuint property,
        nuint type,
        int bits,
        int mode,
        nint[] values,
        int count
    );

    [DllImport("libX11.so.6")]
    private static extern void XCloseDisplay(nint connection);
}
