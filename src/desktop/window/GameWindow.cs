using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kelvane.Desktop.Fonts;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Raylib_cs;

namespace Kelvane.Desktop.Window;

/// <summary>The native window, with the display and the input that it gives the engine.</summary>
internal sealed unsafe class GameWindow : IDisposable
{
    private const string NoWindow =
        "Cannot open a window: there is no display, or it lacks OpenGL 3.3. Use --headless to run without one.";

    // The numbered errors say that there is no OpenGL, none of that version, and no usable pixel format.
    private static readonly string[] FatalWarnings =
    [
        "GLFW: Failed to initialize",
        "GLFW: Error: 65542",
        "GLFW: Error: 65543",
        "GLFW: Error: 65545",
    ];

    private GameWindow(IReadOnlyList<string> fontFiles) =>
        Display = new WindowDisplay(new GlyphAtlas(new FontSet(fontFiles)));

    public WindowDisplay Display { get; }

    public WindowInput Input { get; } = new();

    /// <summary>The user has asked to close the window.</summary>
    public bool IsClosing { get; private set; }

    public static GameWindow Open(string title, IReadOnlyList<string> fontFiles)
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (DllNotFoundException)
        {
            throw new ClientException(
                $"There is no window library for {RuntimeInformation.RuntimeIdentifier}. Use --headless."
            );
        }
        Raylib.SetTraceLogCallback(&OnNativeWarning);

        // Without a graphics device, multisampling nearly triples the cost of a frame. The UI smooths its own edges.
        var drawsInSoftware = OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri");
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (drawsInSoftware ? 0 : ConfigFlags.Msaa4xHint));
        Raylib.InitWindow((int)LayoutRect.ReferenceSize.X, (int)LayoutRect.ReferenceSize.Y, title);
        if (!Raylib.IsWindowReady())
            throw new ClientException(NoWindow);
        // Otherwise a minimised window stops the frames, and with them downloads, heartbeats and a running match.
        Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        return new GameWindow(fontFiles);
    }

    /// <summary>Shows the frame that was drawn, and collects the input for the next.</summary>
    public void Present()
    {
        Input.Collect(Raylib.EndDrawing);
        IsClosing |= Raylib.WindowShouldClose();
    }

    /// <summary>The frame that was drawn and is not yet presented.</summary>
    public Bitmap Capture()
    {
        var image = Raylib.LoadImageFromScreen();
        var bitmap = new Bitmap(image.Width, image.Height);
        new ReadOnlySpan<Rgba32>(image.Data, image.Width * image.Height).CopyTo(bitmap.Edit());
        Raylib.UnloadImage(image);
        return bitmap;
    }

    public void Dispose() => Raylib.CloseWindow();

    // When it gets no window, the library only warns, and then crashes on its first OpenGL call. This is the last
    // moment to leave in order, and an exception cannot be thrown through its frames.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnNativeWarning(int level, sbyte* format, sbyte* arguments)
    {
        var warning = new string(format);
        if (OperatingSystem.IsLinux())
        {
            var text = stackalloc sbyte[256];
            _ = vsnprintf(text, 256, format, arguments);
            warning = new string(text);
        }
        if (!Raylib.IsWindowReady() && FatalWarnings.Any(warning.StartsWith))
            Environment.Exit(Client.Refuse(NoWindow));
    }

    [DllImport("libc")]
    private static extern int vsnprintf(sbyte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
