/*
 * Runs the demo as a child process on a virtual screen, drives it with pointer and key commands,
 * and follows it through the lines it logs. Most tests call Open, which returns once the scene is
 * running, then alternate input with waits for the line that input should cause, and finish in
 * AssertEndsCleanly. xUnit makes a new instance for each test case, so no two cases share a screen
 * or data folder.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Kelvane.EndToEnd.Tests;

/// <summary>The sample game's scenes in the real window, entered as downloaded code.</summary>
public sealed class SampleSceneTests : IDisposable
{
    private readonly VirtualScreen screen = new();
    private readonly string data = Directory.CreateTempSubdirectory("kelvane-").FullName;

    public void Dispose()
    {
        // Each test holds its demo in a using declaration, so the process is disposed before its
        // screen and data folder go.
        screen.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [Theory]
    [InlineData("physics")]
    [InlineData("navigation")]
    [InlineData("lockstep")]
    [InlineData("widgets")]
    public void A_scene_runs_and_is_left_without_an_error(string name)
    {
        using var demo = Open(name);
        screen.Send("mousemove 640 360 sleep 1 key Escape");
        demo.WaitForLine("Showing the menu");
        AssertEndsCleanly(demo);
    }

    [Fact]
    public void Every_key_of_the_physics_scene_is_taken_without_an_error()
    {
        using var demo = Open("physics");
        // W is not released here: it stays down through Tab and into driving, until the next
        // sequence lets it go.
        screen.Send("mousemove 640 360 keydown w sleep 0.5 key space sleep 0.5 keydown c sleep 0.5 keyup c key Tab");
        demo.WaitForLine("Driving");
        screen.Send("sleep 2 keydown a sleep 0.5 keyup a keyup w key r sleep 0.3 key Tab");
        demo.WaitForLine("Walking");
        AssertEndsCleanly(demo);
    }

    [Fact]
    public void The_agent_walks_to_a_clicked_point_and_refuses_one_off_its_mesh()
    {
        using var demo = Open("navigation");
        screen.Send("mousemove 340 400 click 1");
        demo.WaitForLine("No path leads there");

        // The middle of the maze's near left cell.
        screen.Send("mousemove 695 575 click 1");
        demo.WaitForLine("The agent has arrived at 94, 64");
        AssertEndsCleanly(demo);
    }

    [Fact]
    public void The_widgets_arrive_as_a_sub_game_and_answer_the_pointer()
    {
        using var demo = Open("widgets");
        demo.WaitForLine("Update resource 'postcards.dat' success.");

        screen.Send("mousemove 480 101 click 1");
        demo.WaitForLine("Showing the tab Pages");
        // The drag goes 400 pixels to the left in two moves, with pauses while the button is held,
        // and ends only with the mouseup of the next call.
        screen.Send("mousemove 900 350 mousedown 1 sleep 0.3 mousemove 800 350 sleep 0.3 mousemove 500 350");
        screen.Send("sleep 0.3 mouseup 1");
        demo.WaitForLine("Showing page 2");

        screen.Send("mousemove 640 101 click 1");
        demo.WaitForLine("Showing the tab Reels");
        screen.Send("key space");
        demo.WaitForLine("The reels have stopped");

        screen.Send("key 4");
        demo.WaitForLine("Showing the tab Long press");
        // The button is never released, so the demo is also ended with the press still held.
        screen.Send("mousemove 640 280 mousedown 1");
        demo.WaitForLine("Fully charged");
        AssertEndsCleanly(demo);
    }

    [Fact]
    public void The_menu_opens_a_scene_once_the_greeting_is_closed()
    {
        using var demo = ChildProcess.Dotnet(screen.Display, "Kelvane.Demo", "--accept-privacy", "--data", data);
        demo.WaitForLine("Showing the menu");
        // Click and key are repeated, at most 60 times, because one try may come before the
        // greeting can be closed. If the tries run out, the wait below decides the outcome.
        for (var tries = 0; tries < 60 && !demo.Output.Any(line => line.EndsWith(" running")); tries++)
            screen.Send("mousemove 700 475 click 1 sleep 0.5 key 1 sleep 0.5");
        demo.WaitForLine(" running");
        AssertEndsCleanly(demo);
    }

    [Fact]
    public void The_lockstep_clients_roll_back_agree_and_close_their_sockets()
    {
        using var demo = Open("lockstep");
        var relay = IPEndPoint.Parse(demo.WaitForLine("The relay listens on").Split(' ')[^1]);
        // A count above zero here shows that the counting finds the clients' connections, which
        // gives the zero expected after leaving the scene its meaning.
        Assert.NotEqual(0, CountConnectionsTo(relay));

        // A stranger's input, with opcode 10 and no ticket, is answered by hanging up.
        using (var stranger = new TcpClient { ReceiveTimeout = 120_000 })
        {
            stranger.Connect(relay);
            stranger.GetStream().Write([14, 0, 0, 10, 0, .. new byte[11]]);
            // ReadByte gives -1 when the other side has closed the stream. The receive timeout
            // makes a relay that stays silent fail the test instead of blocking it.
            Assert.Equal(-1, stranger.GetStream().ReadByte());
        }

        // Tuple elements are evaluated from left to right, so tick 150 is awaited before tick 300.
        var (earlier, later) = (Report(150), Report(300));
        Assert.NotEqual(earlier.Hash, later.Hash);
        // Zip pairs each client's two counts. With 4 rollbacks at tick 150 and 9 at tick 300, 4
        // must lie in 1 to 8: each client has rolled back early on and again later.
        Assert.All(
            earlier.Rollbacks.Zip(later.Rollbacks),
            counts => Assert.InRange(counts.First, 1, counts.Second - 1)
        );

        screen.Send("mousemove 640 360 key Escape");
        demo.WaitForLine("Showing the menu");
        Assert.Equal(0, CountConnectionsTo(relay));
        Assert.DoesNotContain(relay, IPGlobalProperties.GetIPGlobalProperties().GetActiveTcpListeners());
        AssertEndsCleanly(demo);

        (string Hash, int[] Rollbacks) Report(int tick)
        {
            var line = demo.WaitForLine($"Tick {tick} confirmed");
            // The backreference \1 matches only if both clients report the same hash. "hashes
            // 0a1b2c3d and 0a1b2c3d, rollbacks 3 and 5" yields that hash and the counts 3 and 5.
            var match = Regex.Match(line, @"hashes (\w{8}) and \1, rollbacks (\d+) and (\d+)$");
            Assert.True(match.Success, line);
            return (match.Groups[1].Value, [int.Parse(match.Groups[2].Value), int.Parse(match.Groups[3].Value)]);
        }

        // Counts the ends whose remote address is the relay. CloseWait is included because there
        // the peer has closed but this side still holds its socket; TimeWait is not, since that
        // socket is already closed.
        static int CountConnectionsTo(IPEndPoint address) =>
            IPGlobalProperties
                .GetIPGlobalProperties()
                .GetActiveTcpConnections()
                .Count(link =>
                    link.RemoteEndPoint.Equals(address) && link.State is (TcpState.Established or TcpState.CloseWait)
                );
    }

    [Fact]
    public void A_millionth_of_a_unit_between_the_lockstep_clients_is_logged_as_an_error()
    {
        using var demo = Open("lockstep");
        screen.Send("mousemove 640 360 key b");
        // An error line is what this test expects, so it cannot finish with AssertEndsCleanly,
        // which rejects one.
        Assert.StartsWith("[Error]", demo.WaitForLine("The clients are out of step"));
    }

    private static void AssertEndsCleanly(ChildProcess demo)
    {
        // The output is examined only after the process has exited, so errors logged during
        // shutdown count too.
        demo.Terminate();
        demo.WaitForSuccess();
        Assert.DoesNotContain(demo.Output, line => line.StartsWith("[Error]") || line.StartsWith("[Fatal]"));
        Assert.Empty(demo.Errors);
    }

    private ChildProcess Open(string scene)
    {
        string[] options = ["--scene", scene, "--accept-privacy", "--data", data];
        var demo = ChildProcess.Dotnet(screen.Display, "Kelvane.Demo", options);
        try
        {
            demo.WaitForLine($"Scene {scene} running");
            return demo;
        }
        catch
        {
            // Until Open returns, the caller has nothing to dispose, so a failed wait must end the
            // process here.
            demo.Dispose();
            throw;
        }
    }
}
