/*
 * Runs the demo as a separate process on a temporary folder and judges it by its output, exit
 * code, files and screenshots. RunHeadless covers the plain case of a short run that must succeed
 * without warnings, while tests that expect a failure, a click or a second process start Demo
 * directly. The last three tests start no process: they drive FrameLimit by hand with chosen
 * states and times to pin when a counted run ends and whether it failed.
 */
using System.Net;
using System.Net.Sockets;
using Kelvane.Desktop;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Hosting;

namespace Kelvane.EndToEnd.Tests;

/// <summary>The demo as its user runs it: a process of its own, with the sample game.</summary>
public sealed class DemoTests : IDisposable
{
    private const string Entered = "[Info] Sample game entered";
    private const string FormOpen = "[Info] InitGameLaunchUI";

    private static readonly Rgba32 PrimaryButton = new(0xf2, 0xac, 0x4b);

    /// <summary>
    /// xUnit creates an instance of the class per test, so each test begins with an empty folder,
    /// and the runs within one test share it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("kelvane-").FullName;

    private string Shot => Path.Join(folder, "shot.png");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Headless_the_first_run_downloads_the_signed_game_and_the_second_nothing()
    {
        var first = RunHeadless("--accept-privacy");
        Assert.Contains("[Info] The signature of 'ScriptHotFix.dll.bytes' is good.", first);
        Assert.Equal(10, first.Count(line => line.EndsWith("mode:SuperSet ret:0")));
        Assert.Contains(first, line => line.Contains("OnResourceUpdateSuccess"));

        // Run without --accept-privacy, so this also shows that the first run's acceptance was
        // kept in the folder.
        Assert.DoesNotContain(
            RunHeadless(),
            line => line.Contains("Update version list") || line.Contains("OnResourceUpdate")
        );
    }

    [Fact]
    public void A_flipped_byte_in_the_sample_s_package_fails_its_load_with_the_copy_named_and_the_next_run_mends_it()
    {
        RunHeadless("--accept-privacy");
        var package = Path.Join(folder, "content.dat");
        var good = File.ReadAllBytes(package);
        var bytes = good.ToArray();
        // One changed bit in the middle leaves the length alone, so the hash has to catch it.
        bytes[bytes.Length / 2] ^= 1;
        File.WriteAllBytes(package, bytes);

        // Started directly because RunHeadless rejects any warning, and here one is expected.
        using (var damaged = Demo(null, "--headless", "--frames", "10"))
        {
            damaged.WaitForExit();
            var warning = $"[Warning] The copy '{package}' of resource 'content.dat' is damaged: need hash code '";
            Assert.Single(damaged.Output, line => line.StartsWith(warning, StringComparison.Ordinal));
            Assert.DoesNotContain(damaged.Output, line => line.Contains("Showing the menu"));
        }
        // The damaged copy is gone after the run that found it, which is why the next run
        // downloads it again.
        Assert.False(File.Exists(package));

        var mended = RunHeadless();
        Assert.Contains(mended, line => line.Contains("OnResourceUpdateSuccess() 'content.dat' success."));
        Assert.Equal(good, File.ReadAllBytes(package));
    }

    [Fact]
    public void A_second_demo_on_the_folder_publishes_nothing_and_the_first_plays_on()
    {
        using var first = Demo(null, "--headless", "--frames", "100000", "--accept-privacy");
        // The second demo may start only when the first is known to be up, or either could win the
        // folder.
        first.WaitForLine("Serving the sample content");

        using var second = Demo(null, "--headless", "--frames", "10", "--accept-privacy");
        Assert.Equal(1, second.WaitForExit());
        Assert.Equal(
            [
                $"kelvane: Another client is using the data folder '{folder}'. Close it, or give this one another folder with --data.",
            ],
            second.Errors
        );
        Assert.Empty(second.Output);

        first.WaitForLine(Entered);
        first.Terminate();
        first.WaitForSuccess();
        AssertEnteredCleanly(first.Output);
    }

    [Theory]
    [InlineData("--no-hot-update", false)]
    [InlineData("--platform=editor", false)]
    [InlineData("--platform=editor --hot-update-dll", true)]
    public void The_options_choose_between_the_host_s_build_and_the_downloaded_one(string options, bool isDownloaded)
    {
        var module = Path.Join(AppContext.BaseDirectory, "sample/ScriptHotFix.dll.bytes");
        // The module is passed in all three cases, so the options alone decide which build is
        // loaded.
        var output = RunHeadless(["--accept-privacy", "--module", module, .. options.Split(' ')]);
        // Comparing with isDownloaded checks both directions: the two lines must appear for the
        // downloaded build and be absent otherwise.
        Assert.Equal(isDownloaded, output.Contains("[Debug] ScriptHotFix was loaded from its bytes."));
        Assert.Equal(isDownloaded, output.Contains("[Info] The signature of 'ScriptHotFix.dll.bytes' is good."));
    }

    [Fact]
    public void In_the_window_a_click_accepts_the_policy_and_the_game_opens_its_dialog()
    {
        using var screen = new VirtualScreen();
        using var demo = Demo(screen.Display, "--platform", "android", "--frames", "60", "--screenshot", Shot);
        // A click sent before the form is open would hit nothing, and the demo would wait for an
        // answer that never comes.
        demo.WaitForLine(FormOpen);
        screen.Send("mousemove 900 493 click 1");
        demo.WaitForSuccess();

        AssertEnteredCleanly(demo.Output);
        Assert.Single(demo.Output, line => line.Contains("send : {\"Theme\":\"SdkInit\",\"Data\":\"\"}"));
        Assert.Equal(1, Preferences.In(folder).GetInt("isPrivacy"));
        // The accepting click was at another place, so this colour belongs to a button shown after
        // it.
        Assert.Equal(PrimaryButton, PixelAt(670, 457));
    }

    [Fact]
    public void In_the_window_refusing_the_policy_quits_with_the_panel_still_up()
    {
        using var screen = new VirtualScreen();
        // No frame count is given, so it must be the click that ends the client.
        using var demo = Demo(screen.Display, "--screenshot", Shot);
        demo.WaitForLine(FormOpen);
        screen.Send("mousemove 400 493 click 1");
        demo.WaitForSuccess();

        Assert.DoesNotContain(Entered, demo.Output);
        // This point lies on the accept button, whose colour shows that the panel was still drawn
        // at the end.
        Assert.Equal(PrimaryButton, PixelAt(900, 505));
    }

    [Fact]
    public void A_port_that_is_taken_is_refused_in_one_line()
    {
        // Port 0 lets the system pick a free port, and the listener keeps it occupied until the
        // test ends.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        using var demo = Demo(null, "--headless", "--frames", "1", "--port", $"{port}");
        Assert.Equal(1, demo.WaitForExit());
        Assert.Equal(
            $"kelvane: Cannot serve the sample content: Failed to bind to address http://127.0.0.1:{port}: address "
                + "already in use.",
            Assert.Single(demo.Errors)
        );
    }

    [Fact]
    public void Frames_count_from_the_entry_which_has_a_minute_to_come()
    {
        // A state with a message has not entered the game yet, and one with null has. The lambdas
        // read the variable itself, so assigning a new state below changes what both limits see.
        StartState state = new("No server.");
        var (late, never) = (new FrameLimit(3, () => state), new FrameLimit(3, () => state));
        Assert.False(late.IsLastFrame(TimeSpan.FromSeconds(59)));
        Assert.True(never.IsLastFrame(TimeSpan.FromSeconds(60)));
        Assert.Equal("The game was not entered within 60 seconds. No server.", never.Failure);

        state = new(null);
        // This is the first of three counted frames. The call at 59 seconds above came before the
        // entry and did not count.
        Assert.False(late.IsLastFrame(TimeSpan.FromSeconds(59)));
        state = new("Restarting.");
        // Once the game was entered the 60 seconds no longer apply, and a later message does not
        // stop the count: this is frame two, and the next call is frame three.
        Assert.False(late.IsLastFrame(TimeSpan.FromSeconds(61)));
        Assert.True(late.IsLastFrame(TimeSpan.FromSeconds(62)));
        Assert.Null(late.Failure);
    }

    [Fact]
    public void A_failed_start_ends_at_once_and_a_game_that_threw_fails_after_its_frames_or_sooner_if_broken()
    {
        // A failed start ends the run on the first call, without waiting for the minute to pass.
        var failed = new FrameLimit(3, () => new("Bad signature.", HasFailed: true));
        Assert.True(failed.IsLastFrame(TimeSpan.Zero));
        Assert.Equal("Bad signature.", failed.Failure);

        StartState state = new(null);
        var threw = new FrameLimit(3, () => state);
        Assert.False(threw.IsLastFrame(TimeSpan.Zero));
        // The failure arrives after frame one, yet frames two and three are still played before it
        // is reported.
        state = new(null, GameFailure: "It threw.");
        Assert.False(threw.IsLastFrame(TimeSpan.Zero));
        Assert.True(threw.IsLastFrame(TimeSpan.Zero));
        Assert.Equal("It threw.", threw.Failure);

        // A broken game ends on its first frame although 1,000 were asked for.
        var broken = new FrameLimit(1000, () => new(null, GameFailure: "It always throws.", IsGameBroken: true));
        Assert.True(broken.IsLastFrame(TimeSpan.Zero));
        Assert.Equal("It always throws.", broken.Failure);
        // Without a frame count the limit never asks for an end here, even after a failed start,
        // so a window can stay open.
        Assert.False(new FrameLimit(null, () => new("Bad signature.", HasFailed: true)).IsLastFrame(TimeSpan.Zero));
    }

    [Fact]
    public void A_run_of_counted_frames_that_ends_early_fails_unless_its_game_ran_cleanly()
    {
        StartState state = new("The privacy policy has not been accepted.");
        var refused = new FrameLimit(3, () => state);
        Assert.False(refused.IsLastFrame(TimeSpan.Zero));
        refused.EndedEarly();
        Assert.Equal(
            "The client ended before the game was entered. The privacy policy has not been accepted.",
            refused.Failure
        );

        var (quit, threw) = (new FrameLimit(3, () => state), new FrameLimit(3, () => state));
        // Both limits now count one frame of three, so each is entered but unfinished when it ends
        // early.
        state = new(null);
        Assert.False(quit.IsLastFrame(TimeSpan.Zero));
        Assert.False(threw.IsLastFrame(TimeSpan.Zero));
        quit.EndedEarly();
        Assert.Null(quit.Failure);
        // The failure is set after the last counted frame, so EndedEarly has to look at the state
        // afresh.
        state = new(null, GameFailure: "It threw.");
        threw.EndedEarly();
        Assert.Equal("It threw.", threw.Failure);

        // With no count there is nothing to fall short of, so ending while still waiting is no
        // failure.
        var unlimited = new FrameLimit(null, () => new("Waiting."));
        unlimited.EndedEarly();
        Assert.Null(unlimited.Failure);
    }

    private static void AssertEnteredCleanly(string[] output)
    {
        // Exactly one entry line is required, so a game entered twice fails as well.
        Assert.Single(output, Entered);
        Assert.DoesNotContain(output, line => line.StartsWith("[Warning]") || line.StartsWith("[Error]"));
    }

    /// <summary>
    /// Pixels are stored row by row at a width of 1280, so (670, 457) is at 457 * 1280 + 670 =
    /// 585,630.
    /// </summary>
    private Rgba32 PixelAt(int x, int y) => Bitmap.Decode(File.ReadAllBytes(Shot)).Pixels[y * 1280 + x];

    private string[] RunHeadless(params string[] arguments)
    {
        using var demo = Demo(null, ["--headless", "--frames", "10", .. arguments]);
        demo.WaitForSuccess();
        AssertEnteredCleanly(demo.Output);
        return demo.Output;
    }

    private ChildProcess Demo(string? display, params string[] arguments) =>
        ChildProcess.Dotnet(display, "Kelvane.Demo", ["--data", folder, .. arguments]);
}
