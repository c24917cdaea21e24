/*
 * Starts the client as a headless child process on a copy of the sample's streaming folder and
 * reads why it gave up. A test prepares one cause of failure, then Fail runs the client, checks
 * its exit code and hands back the reason line. xUnit makes a new instance for each test, so a
 * test may alter its copy freely before Dispose deletes it.
 */
using System.Text.Json.Nodes;
using Kelvane.Shell;
using Kelvane.Shell.Files;

namespace Kelvane.EndToEnd.Tests;

/// <summary>A run of counted frames that cannot succeed ends at once, with its reason and a failing exit code.</summary>
public sealed class FailedRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kelvane-").FullName;

    private string Streaming => Path.Join(folder, "streaming");

    public FailedRunTests() =>
        FileUtils.CopyDirAllFiles(Path.Join(AppContext.BaseDirectory, "sample/streaming"), Streaming);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_module_of_another_name_is_reported_at_once()
    {
        // A real assembly under another name, so the run fails on the name and not on an
        // unreadable file.
        var other = Path.Join(AppContext.BaseDirectory, "Kelvane.Backend.dll");
        Assert.Equal(
            "kelvane: The process has no module named 'ScriptHotFix'.",
            Fail("--loose-files", "--no-hot-update", "--module", other)
        );
    }

    [Fact]
    public void A_first_start_without_a_server_is_reported_at_once()
    {
        var launchData = Path.Join(Streaming, BuiltinDataComponent.LaunchDataPath);
        var data = JsonNode.Parse(File.ReadAllText(launchData))!.AsObject();
        // Nothing is expected to listen on port 1 of the loopback address, so the connection is
        // refused at once instead of timing out.
        data["URL"] = "127.0.0.1:1";
        File.WriteAllText(launchData, data.ToJsonString());

        var reason = Fail();
        Assert.StartsWith("kelvane: Updatable version list '", reason);
        Assert.Contains("is invalid", reason);
        Assert.Contains(
            "'. The version service 'http://127.0.0.1:1/service/sync/resversion' did not answer: Connection refused",
            reason
        );
    }

    [Fact]
    public void A_game_that_throws_in_every_update_ends_the_run_after_ten_of_its_frames()
    {
        var module = Path.Join(folder, "ScriptHotFix.dll");
        File.WriteAllBytes(module, ProbeGame.BuildFailing());
        Assert.Equal(
            "kelvane: The game threw 10 times. The first: System.InvalidOperationException: The game fails.",
            Fail("--loose-files", "--no-hot-update", "--module", module)
        );
    }

    /// <summary>
    /// The line of a run that fails, which is its only line that says why and the last that a terminal shows of it.
    /// </summary>
    private string Fail(params string[] arguments)
    {
        using var client = ChildProcess.HeadlessMerged(
            Path.Join(folder, "data"),
            Streaming,
            ["--accept-privacy", .. arguments]
        );
        Assert.Equal(1, client.WaitForExit());
        // Single fails on no match as well as on two, and the next check wants the same line to be
        // the last, so nothing may be printed after the reason.
        var reason = Assert.Single(client.Output, line => line.StartsWith("kelvane: ", StringComparison.Ordinal));
        Assert.Equal(reason, client.Output[^1]);
        return reason;
    }
}
