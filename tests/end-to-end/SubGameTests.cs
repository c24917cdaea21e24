/*
 * Runs the sub-game download pipeline inside a main game that is already up, against the rig's
 * HTTP server, and checks outcomes, progress, requests and log. The constructor publishes and
 * starts the main game, so a test only alters what is served or stored and then runs an Attempt.
 * An Attempt starts one ProcedureManager and gathers its callbacks while the shared Loop is
 * stepped. Loading assets through GameEntry.Resource then shows that the merged game is usable.
 * Server.TakeRequests hands over the requests since its last call, so its place in a test matters.
 */
using DownLoad.Procedure;
using Kelvane.Backend;
using Kelvane.Backend.Content;
using Kelvane.Engine;
using Kelvane.Framework;
using Kelvane.Resources;
using Kelvane.Resources.Packages;
using Kelvane.Resources.Storage;
using Kelvane.Shell;
using Kelvane.Shell.Awaiting;

namespace Kelvane.EndToEnd.Tests;

/// <summary>Sub-games fetched over HTTP by a game that is running, with the launch form gone.</summary>
public sealed class SubGameTests : StartupRig
{
    private const string Refusal = """{"isSuccess":false,"error":{"message":"Closed."}}""";

    /// <summary>
    /// xUnit builds the class anew for each fact and theory row, so this set-up precedes them all.
    /// The main release has to be published before StartGame, which downloads it.
    /// </summary>
    public SubGameTests()
    {
        Publish(1);
        PublishGame("g1", version: 1, "one");
        StartGame();
        GameEntry.BuiltinData.CloseGameLaunchLoadingUI();
    }

    [Fact]
    public void Two_games_download_in_turn_and_load_through_the_main_module()
    {
        PublishGame("g2", version: 1, "two");
        var first = Download("g1");
        first.Manager.Shutdown();
        // Compared again once g2 is done, which shows that g2's progress did not reach the
        // callback of g1.
        var heardByFirst = first.Progress.Count;
        var second = new Attempt(this, "g2");
        // Set after the pipeline has started but before its outcome. It comes back as the second
        // value, hence (true, true) for g2 and (true, false) for g1.
        second.Manager.setIsDownGame(true);
        second.RunToEnd();

        Assert.Equal([(true, false)], first.Outcomes);
        Assert.Equal([(true, true)], second.Outcomes);
        Assert.Equal(heardByFirst, first.Progress.Count);
        foreach (var progress in new[] { first.Progress, second.Progress })
        {
            Assert.Equal((0, 1), (progress[0], progress[^1]));
            Assert.Equal(progress.Order(), progress);
            Assert.Contains(progress, share => share is > 0 and < 1);
        }
        Assert.Equal(("one", "two"), (Load("g1/text"), Load("g2/text")));
        Assert.DoesNotContain(Loop.Messages, message => message.Contains("is invalid"));
        Assert.Empty(Loop.Errors);
    }

    [Fact]
    public void A_current_game_fetches_nothing_and_a_new_release_only_what_changed()
    {
        Download("g1");
        Assert.Equal("one", Load("g1/text"));
        Server.TakeRequests();
        var again = Download("g1");
        Assert.Equal([(true, false)], again.Outcomes);
        Assert.Empty(again.Progress);
        Assert.Equal([VersionService.Route, "/g1" + DocumentPath], Server.TakeRequests());

        PublishGame("g1", version: 2, "newer");
        Download("g1");
        Assert.Equal("newer", Load("g1/text"));
        // Version 2 changes the text alone. The bytes of large are the same 3000 zeros, so the
        // stored copy has to serve.
        Assert.DoesNotContain(Server.TakeRequests(), path => path.Contains("large"));
        Assert.Empty(Loop.Errors);
    }

    /// <summary>
    /// An emptied main list makes the client fetch large again, while an emptied backup costs no
    /// download. Either way one warning is logged.
    /// </summary>
    [Theory]
    [InlineData("ContentList.dat", true)]
    [InlineData("ContentList.dat.bak", false)]
    public void A_game_list_of_zero_bytes_is_set_aside_and_the_game_downloads_what_it_named(string file, bool fetches)
    {
        Download("g1");
        StartGame();
        GameEntry.BuiltinData.CloseGameLaunchLoadingUI();
        var path = Path.Join(DataFolder, "g1", file);
        File.WriteAllBytes(path, []);
        Server.TakeRequests();

        var again = Download("g1");
        Assert.Equal([(true, false)], again.Outcomes);
        Assert.Equal("one", Load("g1/text"));
        Assert.Equal(fetches, Server.TakeRequests().Any(request => request.Contains("large")));
        var warning = Assert.Single(
            Loop.Entries.Skip(again.EarlierMessages),
            e => e.Level == LogLevel.Warning && e.Message.Contains(path)
        );
        Assert.StartsWith($"'{path}' is set aside, as it is not a read-write version list: ", warning.Message);
        Assert.Empty(Loop.Errors);
    }

    /// <summary>
    /// The rows spoil the document, the version list and a resource in turn. A 404 makes the
    /// transfer fail, and a 200 with junk makes the check of the content fail.
    /// </summary>
    [Theory]
    [InlineData("ContentVersionInfo.json", 404, "Check version failure")]
    [InlineData("ContentVersionInfo.json", 200, "Parse VersionInfo failure: ")]
    [InlineData("ContentVersion.*.dat", 404, "' failure, error message is")]
    [InlineData("large.*", 404, "Update resources complete with errors. The first: 'large.dat': HTTP 404")]
    [InlineData("large.*", 200, "Update resources complete with errors. The first: 'large.dat': Resource zip length")]
    public void A_bad_reply_completes_once_with_false_and_a_retry_succeeds(string file, int status, string logged)
    {
        var served = Assert.Single(Directory.GetFiles(Path.Join(ServerFolder, "g1/r5"), file));
        Replies["/g1/r5/" + Path.GetFileName(served)] = (status, "junk");
        AssertFails(Download("g1"), logged);

        Replies.Clear();
        Assert.Equal([(true, false)], Download("g1").Outcomes);
        // Counts both attempts: where large was the bad file, small arrived in the first one and
        // must not be asked for again.
        Assert.Single(Server.TakeRequests(), path => path.Contains("small"));
        Assert.Equal("one", Load("g1/text"));
    }

    [Theory]
    [InlineData(200, Refusal)]
    [InlineData(200, "not JSON")]
    [InlineData(500, "")]
    public void Without_the_version_service_only_an_installed_game_opens(int status, string reply)
    {
        Download("g1");
        Replies[VersionService.Route] = (status, reply);
        // g2 has never been installed, so there is nothing to fall back on, whereas g1 can open
        // from what its first download stored.
        AssertFails(Download("g2"), "Game 'g2' has no stored version list.");
        Assert.Equal([(true, false)], Download("g1").Outcomes);
        Assert.Equal("one", Load("g1/text"));
        Assert.Equal(Server.Address, GameEntry.BuiltinData.CdnURL);
    }

    /// <summary>
    /// Starting at a later procedure skips the version query, so the damaged list on disk is read
    /// instead of being replaced first.
    /// </summary>
    [Theory]
    [InlineData(typeof(ProcedureCheckResources))]
    [InlineData(typeof(ProcedureApplyResources))]
    public void A_damaged_stored_list_completes_with_false(Type first)
    {
        Download("g1");
        File.WriteAllText(Path.Join(DataFolder, "g1", ResourcePaths.RemoteVersionListFileName), "junk");
        AssertFails(new Attempt(this, "g1", first).RunToEnd(), "Header is invalid");
    }

    [Fact]
    public void A_merge_that_finds_a_file_missing_completes_with_false()
    {
        Download("g1");
        File.Delete(Path.Join(DataFolder, "g1/large.dat"));
        var merge = new Attempt(this, "g1", typeof(ProcedureApplyResources));
        // The merge runs without the check and the update before it, so nothing refetches the
        // file. Only large is gone and small is still there, hence '1'.
        AssertFails(merge.RunToEnd(), "'1' resources need to update");
    }

    [Fact]
    public void A_packaged_client_cannot_merge()
    {
        GameEntry.Resource.SetResourceMode(ResourceMode.Package);
        AssertFails(Download("g1"), "package resource mode");
    }

    [Fact]
    public void A_name_that_leaves_the_data_folder_is_refused()
    {
        AssertFails(Download("../server/../g1"), "is invalid.");
        // From the data folder the name resolves to a g1 beside it: up, into server, up again,
        // then g1. A stray folder would appear there.
        Assert.Empty(Directory.GetDirectories(Path.Join(DataFolder, ".."), "g1"));
    }

    [Fact]
    public void A_game_that_is_shut_down_midway_hears_nothing_of_the_next()
    {
        PublishGame("g2", version: 1, "two");
        var first = new Attempt(this, "g1");
        Loop.StepUntil(() => first.Progress.Count > 0);
        first.Manager.Shutdown();

        Assert.Equal([(true, false)], Download("g2").Outcomes);
        // Only the 0 heard before the shutdown is there, and the shutdown itself reports no
        // outcome.
        Assert.Equal([0], first.Progress);
        Assert.Empty(first.Outcomes);
        Assert.Empty(Loop.Errors);
    }

    [Fact]
    public void A_game_gets_the_resources_of_the_main_variant()
    {
        // Both variants hold the same asset with the variant's own name as its text, so the loaded
        // text tells which one was picked.
        new ContentBuild(
            2,
            new[] { "en-us", "zh-cn" }.Select(variant =>
                ContentResource.Package("words", new ContentAsset("g1/words", variant)) with
                {
                    Variant = variant,
                }
            )
        ).Publish(Path.Join(ServerFolder, "g1/r5"));
        Assert.Equal([(true, false)], Download("g1").Outcomes);
        Assert.Equal("en-us", Load("g1/words"));
    }

    [Fact]
    public void A_procedure_is_kept_for_reuse_and_ended_once_for_each_start()
    {
        var manager = new ProcedureManager("g1", null, null);
        Assert.Null(manager.GetProcedure<Recorder>());
        manager.StartProcedure<Recorder>();
        Loop.Step(2, 0.25f);
        Assert.Equal(0.5f, manager.CurrentProcedureTime, 1e-4);
        var recorder = manager.GetProcedure<Recorder>()!;
        manager.ChangeState<Recorder>();
        manager.CompleteCallback(true);
        Loop.Step(2);
        manager.Shutdown();

        // The recorder was fetched before ChangeState and its list holds the second init and
        // enter, so the instance was reused. No update follows the second enter despite two more
        // steps, and one leave and one destroy end the run although CompleteCallback and Shutdown
        // both ran.
        Assert.Equal(
            "init enter update update leave destroy init enter leave destroy",
            string.Join(' ', recorder.Calls)
        );
        Assert.False(manager.HasProcedure<Recorder>());
    }

    [Fact]
    public void A_manager_from_before_a_restart_leaves_the_next_download_alone()
    {
        var old = Download("g1");
        FrameworkCore.Restart();
        RunToEntry(2);
        PublishGame("g1", version: 2, "newer");
        var next = new Attempt(this, "g1");
        Loop.StepUntil(() => next.Progress.Count > 0);
        // The old manager dates from before the restart. Shutting it down while the new download
        // is midway must not stop that download.
        old.Manager.Shutdown();
        Assert.Equal([(true, false)], next.RunToEnd().Outcomes);
    }

    /// <summary>
    /// Small carries the text that differs between versions, and large is bulk that stays the same.
    /// If compressed, its 3000 equal bytes would shrink to almost nothing.
    /// </summary>
    private void PublishGame(string game, int version, string text) =>
        new ContentBuild(
            version,
            [
                ContentResource.Package("small", new ContentAsset($"{game}/text", text)),
                ContentResource.Binary("large", $"{game}/bytes", new byte[3000]) with
                {
                    Compress = false,
                },
            ]
        ).Publish(Path.Join(ServerFolder, game, "r5"));

    private Attempt Download(string game) => new Attempt(this, game).RunToEnd();

    private string Load(string asset) => RunTo(() => GameEntry.Resource.AwaitLoadAsset<TextAsset>(asset)).Text;

    private void AssertFails(Attempt attempt, string logged)
    {
        Assert.Equal([(false, false)], attempt.Outcomes);
        // The count comes from Loop.Entries and is applied to Loop.Messages, so the two have to
        // run in step. Skipping keeps a message of a former attempt from passing for this one.
        Assert.Contains(Loop.Messages.Skip(attempt.EarlierMessages), message => message.Contains(logged));
    }

    /// <summary>One run of the pipeline, and all that the game heard of it.</summary>
    private sealed class Attempt
    {
        private readonly SubGameTests test;

        public Attempt(SubGameTests test, string game, Type? first = null)
        {
            (this.test, EarlierMessages) = (test, test.Loop.Entries.Count);
            // Outcomes and Progress are set by their initialisers before this body runs, so the
            // callbacks can use them at once.
            Manager = new ProcedureManager(game, (success, flag) => Outcomes.Add((success, flag)), Progress.Add);
            Manager.StartProcedure(first ?? typeof(ProcedureAskPlatformVer));
        }

        public ProcedureManager Manager { get; }
        public int EarlierMessages { get; }
        public List<(bool Success, bool IsDownGame)> Outcomes { get; } = [];
        public List<float> Progress { get; } = [];

        public Attempt RunToEnd()
        {
            // Five steps beyond the first outcome let a second completion show up, which the
            // one-element lists in the tests would catch.
            test.Loop.StepUntil(() => Outcomes.Count > 0);
            test.Loop.Step(5);
            return this;
        }
    }

    private sealed class Recorder : ProcedureBase
    {
        public List<string> Calls { get; } = [];

        public override void OnInit(IProcedureManager owner) => Calls.Add("init");

        public override void OnEnter(IProcedureManager owner) => Calls.Add("enter");

        public override void OnUpdate(IProcedureManager owner, float elapse, float real) => Calls.Add("update");

        public override void OnLeave(IProcedureManager owner, bool isShutdown) => Calls.Add("leave");

        public override void OnDestroy(IProcedureManager owner) => Calls.Add("destroy");
    }
}
