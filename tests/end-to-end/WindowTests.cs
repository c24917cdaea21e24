/*
 * Runs the client as a child process, in a window on a virtual X screen or headless, and judges it
 * by its exit code, its printed lines and its last picture. Probe starts the client and
 * VirtualScreen sends it mouse and key input. Tests wait for a printed line such as "Width 1280"
 * before they send input, since the two processes run side by side. At and Block read the
 * screenshot once the client has exited.
 */
using Kelvane.Engine.Drawing;

namespace Kelvane.EndToEnd.Tests;

public sealed class WindowTests : IDisposable
{
    private static readonly Rgba32 Black = new(0, 0, 0);
    private static readonly Rgba32 White = new(255, 255, 255);
    private static readonly Rgba32 Green = new(0, 255, 0);

    private readonly string folder = Directory.CreateTempSubdirectory("kelvane-").FullName;

    private string Shot => Path.Join(folder, "shot.png");

    /// <summary>
    /// xUnit calls this after the test method, whose using declarations have by then disposed of
    /// the client that worked in this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_frame_shows_the_3D_view_clipped_pictures_and_text_in_both_scripts()
    {
        using var screen = new VirtualScreen();
        using var client = Probe(screen.Display, "--frames", "3", "--screenshot", Shot);
        client.WaitForSuccess();

        var shot = Bitmap.Decode(File.ReadAllBytes(Shot));
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.Equal(new Rgba32(255, 0, 0), At(shot, 100, 50));
        // White just inside the clipped picture, black just outside it: the left edge lies between
        // x 1175 and 1185, the bottom edge between y 95 and 105.
        Assert.Equal((White, Black, Black), (At(shot, 1185, 95), At(shot, 1175, 50), At(shot, 1230, 105)));

        // The cube is 3 up and 10 away, and half the screen's height is tan 30°: 187 pixels above the middle.
        Assert.True(At(shot, 640, 360 - 187) is { R: 0, G: 0, B: > 100 });
        Assert.Contains(Block(shot, 700, 360, 100, 1), pixel => pixel.R > 60);

        Rgba32[][] glyphs =
        [
            Block(shot, 0, 620, 100, 100),
            Block(shot, 100, 620, 100, 100),
            Block(shot, 200, 620, 100, 100),
        ];
        // Of the 10000 pixels in a block, 500 to 4000 are white, which rules out both an empty
        // space and a filled box. The greys checked next are smoothed edges.
        Assert.All(glyphs, glyph => Assert.InRange(glyph.Count(pixel => pixel == White), 500, 4000));
        Assert.All(glyphs, glyph => Assert.Contains(glyph, pixel => pixel.R is > 40 and < 200));
        // Two different characters must differ, as they would not if both were drawn as the same
        // placeholder.
        Assert.NotEqual(glyphs[0], glyphs[1]);
        Assert.DoesNotContain(client.Output, line => line.StartsWith("[Warning]") || line.StartsWith("[Error]"));
    }

    [Fact]
    public void A_real_click_on_a_button_changes_the_picture()
    {
        using var screen = new VirtualScreen();
        using var client = Probe(screen.Display, "--screenshot", Shot);
        client.WaitForLine("Width 1280");

        screen.Send("mousemove 1180 670 click 1");
        // Waits until the click has been handled, so that the key cannot end the client before it.
        client.WaitForLine("Clicked");
        screen.Send("key q");
        client.WaitForSuccess();

        Assert.Equal(Green, At(Bitmap.Decode(File.ReadAllBytes(Shot)), 100, 50));
        Assert.Single(client.Output, line => line.Contains("Clicked"));
        Assert.Equal("[Info] Shut down", client.Output[^1]);
    }

    [Fact]
    public void The_UI_and_its_hits_scale_with_the_window()
    {
        using var screen = new VirtualScreen();
        using var client = Probe(screen.Display, "--screenshot", Shot);
        client.WaitForLine("Width 1280");

        screen.Send("search --name Kelvane windowsize 640 360");
        client.WaitForLine("Width 640");
        // The same button as at 1180, 670 in the full window, with both coordinates halved for 640
        // by 360.
        screen.Send("mousemove 590 335 mousedown 1 sleep 0.1 mouseup 1");
        client.WaitForLine("Clicked");
        client.Terminate();
        client.WaitForSuccess();

        var shot = Bitmap.Decode(File.ReadAllBytes(Shot));
        Assert.Equal((640, 360), (shot.Width, shot.Height));
        // The picture now ends at x 100 and y 50, half of its 200 by 100 at full size.
        Assert.Equal((Green, Black, Black), (At(shot, 95, 45), At(shot, 105, 45), At(shot, 95, 55)));
        Assert.Equal("[Info] Shut down", client.Output[^1]);
    }

    [Fact]
    public void Frames_go_on_while_the_window_is_minimised()
    {
        using var screen = new VirtualScreen();
        using var client = Probe(screen.Display);
        client.WaitForLine("Width 1280");

        screen.Minimise("Kelvane");
        screen.Send("search --name Kelvane windowsize 640 360");
        // The resize is sent after the window was minimised, so this line can be printed only if
        // frames still run.
        client.WaitForLine("Width 640");
        client.Terminate();
        client.WaitForSuccess();
    }

    [Fact]
    public void Unusable_fonts_are_warned_of_and_passed_over()
    {
        var cut = Path.Join(folder, "cut.ttf");
        File.WriteAllBytes(cut, [0, 1, 0, 0, 0, 9, 1, 2, 3]);
        using var screen = new VirtualScreen();
        using var client = Probe(
            screen.Display,
            "--frames",
            "2",
            "--font",
            cut,
            "--font",
            Path.Join(folder, "none.ttf")
        );
        client.WaitForSuccess();
        // One warning for the nine-byte file and one for the path that was never created.
        Assert.Equal(2, client.Output.Count(line => line.StartsWith("[Warning] The font")));
    }

    [Fact]
    public void Headless_frames_need_no_display()
    {
        using var client = Probe(null, "--headless", "--frames", "3");
        client.WaitForSuccess();
        Assert.Equal(["[Info] Width 1280", "[Info] Shut down"], client.Output);
    }

    /// <summary>
    /// There is no display in any row, so the empty one fails on the window. The others have to
    /// fail on the option or value at fault, with exit code 1 and nothing on standard output.
    /// </summary>
    [Theory]
    [InlineData("", "Cannot open a window")]
    [InlineData("--colour", "--colour")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--platform console", "console")]
    [InlineData("--headless --streaming /no/such/folder", "/no/such/folder")]
    [InlineData("--headless --screenshot shot.png", "--screenshot")]
    public void What_cannot_run_gets_one_clear_line(string arguments, string expected)
    {
        // Removing empty entries makes "" mean no options instead of one empty option.
        var options = arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        using var client = ChildProcess.Dotnet(null, "Kelvane.Desktop", ["--data", folder, .. options]);
        Assert.Equal(1, client.WaitForExit());
        Assert.Contains(expected, Assert.Single(client.Errors));
        Assert.Empty(client.Output);
    }

    [Fact]
    public void A_display_without_OpenGL_gets_one_clear_line()
    {
        // The display exists but lacks GLX, so the client gets as far as the X server and fails on
        // OpenGL.
        using var screen = new VirtualScreen("-extension", "GLX");
        using var client = Probe(screen.Display, "--frames", "1");
        Assert.Equal(1, client.WaitForExit());
        Assert.Contains("Cannot open a window", Assert.Single(client.Errors));
    }

    /// <summary>
    /// Pixels lie row by row from the top left: in a picture 1280 wide, (100, 50) is index 50 *
    /// 1280 + 100 = 64100.
    /// </summary>
    private static Rgba32 At(Bitmap shot, int x, int y) => shot.Pixels[y * shot.Width + x];

    /// <summary>
    /// Goes through the block row by row: with a width of 100, i = 100 is the first pixel of the
    /// second row.
    /// </summary>
    private static Rgba32[] Block(Bitmap shot, int x, int y, int width, int height) =>
        [.. Enumerable.Range(0, width * height).Select(i => At(shot, x + i % width, y + i / width))];

    /// <summary>
    /// Starts the test assembly itself as the client, with the test's own folder as its data. A
    /// null display means that there is no screen.
    /// </summary>
    private ChildProcess Probe(string? display, params string[] arguments) =>
        ChildProcess.Dotnet(display, "Kelvane.EndToEnd.Tests", ["--data", folder, .. arguments]);
}
