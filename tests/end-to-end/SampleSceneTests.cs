namespace Kelvane.EndToEnd.Tests;

/// <summary>The sample game's scenes in the real window, entered as downloaded code.</summary>
public sealed class SampleSceneTests : IDisposable
{
    private readonly VirtualScreen screen = new();
    private readonly string data = Directory.CreateTempSubdirectory("kelvane-").FullName;

    public void Dispose()
    {
        screen.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [Theory]
    [InlineData("widgets")]
    public void A_scene_runs_and_is_left_without_an_error(string name)
    {
        using var demo = Open(name);
        screen.Send("mousemove 640 360 sleep 1 key Escape");
        demo.WaitForLine("Showing the menu");
        AssertEndsCleanly(demo);
    }

    [Fact]
    public void The_widgets_arrive_as_a_sub_game_and_answer_the_pointer()
    {
        using var demo = Open("widgets");
        demo.WaitForLine("Update resource 'postcards.dat' success.");

        screen.Send("mousemove 480 101 click 1");
        demo.WaitForLine("Showing the tab Pages");
        screen.Send("mousemove 900 350 mousedown 1 sleep 0.3 mousemove 800 350 sleep 0.3 mousemove 500 350");
        screen.Send("sleep 0.3 mouseup 1");
        demo.WaitForLine("Showing page 2");

        screen.Send("mousemove 640 101 click 1");
        demo.WaitForLine("Showing the tab Reels");
        screen.Send("key space");
        demo.WaitForLine("The reels have stopped");

        screen.Send("key 4");
        demo.WaitForLine("Showing the tab Long press");
        screen.Send("mousemove 640 280 mousedown 1");
        demo.WaitForLine("Fully charged");
        AssertEndsCleanly(demo);
    }

    [Fact]
    public void The_menu_opens_a_scene_once_the_greeting_is_closed()
    {
        using var demo = ChildProcess.Dotnet(screen.Display, "Kelvane.Demo", "--accept-privacy", "--data", data);
        demo.WaitForLine("Showing the menu");
        for (var tries = 0; tries < 60 && !demo.Output.Any(line => line.EndsWith(" running")); tries++)
            screen.Send("mousemove 700 475 click 1 sleep 0.5 key 1 sleep 0.5");
        demo.WaitForLine(" running");
        AssertEndsCleanly(demo);
    }

    private static void AssertEndsCleanly(ChildProcess demo)
    {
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
            demo.Dispose();
            throw;
        }
    }
}
