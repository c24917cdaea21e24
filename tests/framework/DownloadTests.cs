/*
 * Downloads from a local ContentServer into the test loop's folder and checks which files and
 * events come of it. The server hands out the files in "served", except for the paths that Reply
 * answers itself with odd, broken or endless responses. Handlers on the event bus record successes
 * and failures in _endings, and the tests step the loop until that list or a progress event shows
 * that the time has come to look at the target and its ".download" partial file.
 */
using Kelvane.Backend;
using Kelvane.Framework.Downloads;
using Kelvane.Framework.Events;
using Kelvane.Testing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Time.Testing;

namespace Kelvane.Framework.Tests;

public sealed class DownloadTests : IDisposable
{
    private readonly FakeTimeProvider _clock = new();
    private readonly TestLoop _loop;
    private readonly ContentServer _server;
    private readonly DownloadComponent _downloads;
    /// <summary>
    /// A null error marks a success, so one list keeps the order of both kinds of ending.
    /// </summary>
    private readonly List<(int Serial, string? Error)> _endings = [];

    public DownloadTests()
    {
        _loop = new TestLoop(settings => settings.Clock = _clock);
        _server = new ContentServer(
            Path.Join(_loop.Folder, "served"),
            app => app.Use((context, next) => Reply(context) ?? next(context))
        );
        // WriteAllText makes no folders, so "served" must exist by now.
        File.WriteAllText(Path.Join(_loop.Folder, "served", "five"), "12345");
        File.WriteAllText(Path.Join(_loop.Folder, "served", "empty"), "");
        _loop.Loop.LoadStartScene(() => FrameworkScene.Build());
        _downloads = ComponentRegistry.Require<DownloadComponent>();
        var bus = ComponentRegistry.Require<EventBus>();
        bus.Subscribe<DownloadSucceeded>((_, e) => _endings.Add((e.SerialId, null)));
        bus.Subscribe<DownloadFailed>((_, e) => _endings.Add((e.SerialId, e.ErrorMessage)));
    }

    /// <summary>
    /// The folder "new" does not exist at first, so a download has to make it.
    /// </summary>
    private string Target => Path.Join(_loop.Folder, "new", "file");

    public void Dispose()
    {
        _server.Dispose();
        _loop.Dispose();
    }

    [Theory]
    [InlineData("/five", "12345")]
    [InlineData("/empty", "")]
    [InlineData("/encoded", "not gzip")]
    public void A_download_makes_its_folder_and_starts_a_partial_file_afresh(string path, string content)
    {
        var first = _downloads.AddDownload(Target, _server.Address + path);
        _loop.StepUntil(() => _endings.Count == 1);
        // This works only after the first download has made the folder. If the next one appended
        // to these bytes, the content compared below would be wrong.
        File.WriteAllText(Target + ".download", "left over from another release");
        var second = _downloads.AddDownload(Target, _server.Address + path);
        var third = _downloads.AddDownload(Target, _server.Address + path);
        // Downloads to the same target do not share an agent: 3 agents less 2 leaves 1.
        Assert.Equal(1, _downloads.FreeAgentCount);
        _loop.StepUntil(() => _endings.Count == 3);

        Assert.Equal([(first, null), (second, null), (third, null)], _endings);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Target)!))));
    }

    [Theory]
    [InlineData("{0}/absent")]
    [InlineData("{0}/cut")]
    [InlineData("{0}/five")]
    [InlineData("file:///no/such/file")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("relative")]
    public void A_failed_download_ends_once_and_leaves_the_old_file(string address)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllText(Target, "old");

        // The limit of 4 is what makes "/five" fail, since it has 5 bytes. Addresses without {0}
        // pass through string.Format unchanged.
        _downloads.Manager.AddDownload(Target, string.Format(address, _server.Address), maxLength: 4);
        _loop.StepUntil(() => _endings.Count > 0);
        // Gives a second, unwanted ending the time to show up.
        _loop.Step(3);

        Assert.NotNull(Assert.Single(_endings).Error);
        Assert.Equal("old", File.ReadAllText(Target));
        Assert.False(File.Exists(Target + ".download"));
    }

    [Fact]
    public void A_download_that_stalls_times_out()
    {
        long received = 0;
        _downloads.Manager.DownloadUpdate += (_, status) => received = status.CurrentLength;
        var serial = _downloads.AddDownload(Target, _server.Address + "/stall");
        // Waits for the first byte, so the clock jumps in the middle of a transfer and not before
        // it has begun.
        _loop.StepUntil(() => received > 0);

        // The fake clock is moved by hand, so the timeout comes without a real wait of 30 seconds.
        _clock.Advance(TimeSpan.FromSeconds(30));
        _loop.StepUntil(() => _endings.Count > 0);

        Assert.Equal([(serial, "Timeout")], _endings);
    }

    [Fact]
    public void A_download_removed_inside_its_own_progress_event_vanishes()
    {
        var removed = false;
        _downloads.Manager.DownloadUpdate += (_, status) =>
        {
            Assert.True(File.Exists(Target + ".download"));
            // Removes the download while the manager is still raising its event, so the manager
            // must cope with losing it before the handler returns.
            removed = _downloads.RemoveDownload(status.SerialId);
        };
        _downloads.AddDownload(Target, _server.Address + "/five");
        _loop.StepUntil(() => removed);
        _loop.Step(3);

        Assert.Empty(_endings);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Target)!));
        // All 3 agents are free again, so the removal also released the one at work.
        Assert.Equal(3, _downloads.FreeAgentCount);
    }

    /// <summary>
    /// Returns null for a path it does not handle, and the ?? in the constructor then passes the
    /// request on to the server's own handling.
    /// </summary>
    private static Task? Reply(HttpContext context)
    {
        switch (context.Request.Path.Value)
        {
            case "/encoded":
                context.Response.Headers.ContentEncoding = "gzip";
                return context.Response.WriteAsync("not gzip");
            case "/cut":
                // Promises 3 bytes but sends one, so the client sees a body that ends too early.
                context.Response.ContentLength = 3;
                return context.Response.WriteAsync("1");
            case "/stall":
                return Stall();
            default:
                return null;
        }

        async Task Stall()
        {
            await context.Response.WriteAsync("1");
            // Holds the response open until the client goes away; without the token the request
            // would never end.
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        }
    }
}
