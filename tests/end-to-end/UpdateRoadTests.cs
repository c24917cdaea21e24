/*
 * Starts clients against a local HTTP server and checks the road from the version query to a
 * playable game: the procedures passed, the requests made, the texts shown and the reason when a
 * start stalls. The constructor publishes release 1, and tests then spoil a reply through Replies,
 * a served file or the launch data before the next start. StartGame goes on until the game is
 * entered, while Start leaves the test to step Loop or to call RunToStall. Points gives the
 * progress numbers of a start in order, where 11 marks a query without a usable answer.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvane.Backend;
using Kelvane.Backend.Content;
using Kelvane.Desktop;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Framework.Containers;
using Kelvane.Framework.Web;
using Kelvane.Shell;
using Kelvane.Shell.Procedures;
using Kelvane.Testing;

namespace Kelvane.EndToEnd.Tests;

public sealed class UpdateRoadTests : StartupRig
{
    /// <summary>
    /// Runs before each test case, so a release is on the server but no client has been started and
    /// nothing is installed yet.
    /// </summary>
    public UpdateRoadTests() => Publish(1);

    [Theory]
    [InlineData("client", "lock")]
    [InlineData("Cache/start-up", "profile")]
    public void A_release_that_names_a_file_of_the_client_is_refused_and_the_installed_one_is_kept(
        string name,
        string extension
    )
    {
        StartGame();
        Stop();
        // Kept to compare byte for byte after the refused release, as the installed list must not
        // be touched by it.
        var installed = File.ReadAllBytes(Path.Join(DataFolder, "ContentList.dat"));
        // Encodes a list by hand with a single resource, whose name and extension together make
        // the path of a file that the client itself keeps in its data folder.
        var list = ListEncoder.Updatable(new("1", 2, [], [new(name, null, extension, 4, 3, 7, 3, 7, [])], [], []));
        var release = ContentBuild.PublishList(Path.Join(ServerFolder, "r5"), list, 2);
        // DocumentPath begins with a slash, which is cut off to make it a path below the server
        // folder. The new document points the client at the hand-made list.
        File.WriteAllBytes(Path.Join(ServerFolder, DocumentPath[1..]), JsonSerializer.SerializeToUtf8Bytes(release));

        Start();
        Assert.Contains(
            $"Parse updatable version list exception 'Resource name '{name}.{extension}' is not allowed.'",
            RunToStall()
        );
        Assert.Equal(installed, File.ReadAllBytes(Path.Join(DataFolder, "ContentList.dat")));
        Assert.False(File.Exists(Path.Join(DataFolder, $"{name}.{extension}")));
    }

    [Fact]
    public void A_cold_start_downloads_the_game_and_a_second_start_downloads_nothing()
    {
        Start();
        List<(float Value, string Text)> shown = [];
        var isUpdating = false;
        // Interlocked.Exchange stores whether this frame is updating and returns what the frame
        // before stored. For frames that are off, on, on, off it samples the second, third and
        // fourth.
        Loop.StepUntil(() =>
        {
            // The last bytes arrive in the frame that leaves the procedure.
            var wasUpdating = Interlocked.Exchange(
                ref isUpdating,
                GameEntry.Procedure?.Current is ProcedureUpdateResources
            );
            if (wasUpdating || isUpdating)
                shown.Add((Form.m_ProgressSlider.Value, Form.m_DescriptionText.Text));
            return ProbeGame.Entries.Count > 0;
        });

        Assert.Equal(["appid=7&source=a_21&os=android&ver=2.3.4&data=%7B%22flist%22%3A0%7D"], PostedBodies);
        // The first request is the version query, so the document has to be the second.
        Assert.Equal(DocumentPath, Server.TakeRequests()[1]);
        Assert.Equal(
            [
                ("10", "请求配置 ProcedureAskPlatformVer"),
                ("12", "检测版本号 ProcedureCheckVersion "),
                ("13", "刷新版本号 ProcedureUpdateVersion"),
                ("14", "检测更新文件 ProcedureCheckResources"),
                ("15", "开始更新文件 ProcedureUpdateResources"),
                ("15", "更新文件完成 ProcedurePreload"),
            ],
            Reports
        );
        Assert.Equal((0, "Checking for updates…"), shown[0]);
        // OrderBy is stable, so the list equals its sorted copy exactly when the bar never falls.
        Assert.Equal(shown.OrderBy(each => each.Value), shown);
        Assert.Equal(1, shown[^1].Value);
        // The back-reference asks for the same amount on both sides, as in "1.25 KB/1.25 KB".
        Assert.Matches(@"^(\d+\.\d\d KB)/\1$", shown[^1].Text);
        Assert.DoesNotContain(Loop.Entries, entry => entry.Level >= LogLevel.Warning);
        var messages = Loop.Messages.ToList();
        // Each file has to be reported before the whole is called complete. Without the closing
        // message IndexOf gives -1 and the check fails.
        Assert.True(
            messages.FindLastIndex(message => message.StartsWith("Update resource OnResourceUpdateSuccess()"))
                < messages.IndexOf("Update resources complete with no errors.")
        );

        StartGame();
        // With the release installed, 13 (the refreshed version) and one of the two 15s drop out,
        // and only the service and the document are asked.
        Assert.Equal("10 12 14 15", Points);
        Assert.Equal([VersionService.Route, DocumentPath], Server.TakeRequests());
    }

    /// <summary>
    /// All rows but the last count as no answer, including valid JSON of the wrong shape and a
    /// refusal without a message. A refusal that carries a message is an answer, so its points lack
    /// 11.
    /// </summary>
    [Theory]
    [InlineData(500, "", "10 11 14 15")]
    [InlineData(200, "<html>", "10 11 14 15")]
    [InlineData(200, "[]", "10 11 14 15")]
    [InlineData(200, """{"isSuccess":"true","data":{"flist":{"ver":1,"url":"u"}}}""", "10 11 14 15")]
    [InlineData(200, """{"isSuccess":true,"data":{"flist":{"url":"u"}}}""", "10 11 14 15")]
    [InlineData(200, """{"isSuccess":true,"data":{"flist":{"ver":1,"url":"\ud800"}}}""", "10 11 14 15")]
    [InlineData(200, """{"isSuccess":false}""", "10 11 14 15")]
    [InlineData(200, """{"isSuccess":false,"error":{"message":"closed"}}""", "10 14 15")]
    public void A_failed_query_goes_on_with_what_is_installed(int status, string body, string points)
    {
        StartGame();
        var (reply, isAnswer) = (GameEntry.BuiltinData.HubrexResultJson, !points.Contains("11"));
        Replies[VersionService.Route] = (status, body);

        // First restarts the update within the running client, then, further down, starts anew
        // under the same bad reply. Both have to reach the game.
        GameEntry.BuiltinData.restartUpdate();
        RunToEntry(2);
        // An answer replaces the stored reply and leaves no server address, while a failed query
        // keeps both the reply and the address of the earlier start.
        Assert.Equal(isAnswer ? "" : Server.Address, GameEntry.BuiltinData.CdnURL);
        Assert.Equal(isAnswer, reply != GameEntry.BuiltinData.HubrexResultJson);

        StartGame();
        Assert.Equal(points, Points);
    }

    [Fact]
    public void A_missing_document_goes_on_with_what_is_installed()
    {
        StartGame();
        Replies[DocumentPath] = (404, "");
        StartGame();
        Assert.Contains("Check version failure, error message is 'HTTP 404 Not Found'.", Loop.Messages);
    }

    /// <summary>
    /// The rows are a body that is not JSON, a valid JSON null, a lone surrogate that no string can
    /// hold, and 4294967296, which is 2 to the 32nd and too large for an Int32.
    /// </summary>
    [Theory]
    [InlineData("<html><body>Sign in to the network</body></html>", "'<' is an invalid start of a value.")]
    [InlineData("null", "The document is the JSON null.")]
    [InlineData("""{"LatestGameVersion":"\udc00"}""", "could not be converted to System.String")]
    [InlineData("""{"InternalResourceVersion":4294967296}""", "could not be converted to System.Int32")]
    public void A_document_that_is_not_one_is_named_with_its_reason_and_the_installed_release_is_played(
        string body,
        string reason
    )
    {
        Replies[DocumentPath] = (200, body);
        Start();
        var stall = RunToStall();
        // The child process below uses the same data folder, which a client locks, so this client
        // has to let go of it first.
        Stop();
        using (var client = ChildProcess.HeadlessMerged(DataFolder, StreamingFolder, MetadataArguments))
        {
            Assert.Equal(1, client.WaitForExit());
            Assert.Equal("kelvane: " + stall, client.Output[^1]);
        }
        Assert.StartsWith("Updatable version list ", stall);
        Assert.Matches(
            $"The content server did not serve 'http://[^']+{DocumentPath}': Parse VersionInfo failure: ",
            stall
        );
        Assert.Contains(reason, stall);

        // Now a release gets installed before the document goes bad again. Release 2 is on the
        // server but cannot be learnt of, so the entry still shows content 1.
        Replies.Clear();
        StartGame();
        Publish(2);
        Replies[DocumentPath] = (200, body);
        StartGame();
        Assert.Equal((1, 1), ProbeGame.Entries[0]);
        Assert.Single(Loop.Messages, message => message.StartsWith("Check version failure, error message is 'Parse "));
    }

    /// <summary>
    /// Nothing is installed in either row, so there is no release to fall back on and the start has
    /// to stall.
    /// </summary>
    [Theory]
    [InlineData(DocumentPath, 200, """{"VersionListZipLength":9}""", "Update version list from ")]
    [InlineData(VersionService.Route, 503, "", "Updatable version list ")]
    public void A_start_that_cannot_go_on_shows_why(string path, int status, string body, string reason)
    {
        Replies[path] = (status, body);
        Start();
        Assert.StartsWith(reason, RunToStall());
        Assert.StartsWith(reason, Form.m_tipsText.Text);
    }

    [Theory]
    [InlineData("missing", "HTTP 404 Not Found")]
    [InlineData("short", "Resource zip length error, need '")]
    public void A_file_that_cannot_be_fetched_stalls_the_update_and_the_screen_says_why(string fault, string cause)
    {
        var served = Directory.GetFiles(Path.Join(ServerFolder, "r5/code"), "*Bridge*").Single();
        if (fault == "missing")
            File.Delete(served);
        else
            File.WriteAllBytes(served, File.ReadAllBytes(served)[..^64]);
        Start();

        // Each try of the short file brings all but its last bytes, and the bar neither fills nor falls back for it.
        List<(float Value, string Percent)> shown = [];
        // Samples only while the bar is visible. The null checks are needed because the first
        // frames run before these components exist.
        Loop.StepUntil(() =>
        {
            if (GameEntry.Procedure?.Current is ProcedureUpdateResources && Form.m_ProgressSlider.Owner.IsActive)
                shown.Add((Form.m_ProgressSlider.Value, Form.m_DescTextA.Text));
            return GameEntry.BuiltinData?.StallReason is not null;
        });
        Assert.Equal(shown.OrderBy(each => each.Value), shown);
        Assert.All(shown, each => Assert.NotEqual("Loading...100%", each.Percent));
        var reason = RunToStall();
        Assert.StartsWith(
            $"Update resources complete with errors. The first: 'code/Kelvane_Bridge_dll_bytes.dat': {cause}",
            reason
        );
        // The file is tried more than once, yet its failure is logged as a single error.
        Assert.Single(Loop.Errors, error => error.StartsWith("Update resource 'code/Kelvane_Bridge"));
        Assert.DoesNotContain(Loop.Messages, message => message.EndsWith("is invalid."));
        Assert.Equal(reason, Form.m_tipsText.Text);
        Assert.False(Form.m_ProgressSlider.Owner.IsActive);
        Assert.Equal(("", ""), (Form.m_DescTextA.Text, Form.m_DescriptionText.Text));
    }

    /// <summary>
    /// The first start stores the version list but stalls on one file. The second cannot reach the
    /// service, goes on with the stored list and fails on that same file, so its reason names the
    /// silent server as well.
    /// </summary>
    [Fact]
    public void Offline_after_a_stopped_update_the_failed_start_names_the_server_that_did_not_answer()
    {
        var served = Directory.GetFiles(Path.Join(ServerFolder, "r5/code"), "*Bridge*").Single();
        Replies["/r5/code/" + Path.GetFileName(served)] = (503, "");
        Start();
        Assert.StartsWith("Update resources complete with errors. The first: ", RunToStall());

        LaunchData["URL"] = "127.0.0.1:1";
        Start();
        var reason = RunToStall();
        Assert.StartsWith(
            "Update resources complete with errors. The first: 'code/Kelvane_Bridge_dll_bytes.dat': ",
            reason
        );
        Assert.EndsWith(
            "The version service 'http://127.0.0.1:1/service/sync/resversion' did not answer: Connection refused (127.0.0.1:1)",
            reason
        );

        // Authority is the host and port without the scheme, here the address of the working
        // server. The game then starts, so the two stalls did no lasting harm.
        LaunchData["URL"] = new Uri(Server.Address).Authority;
        Replies.Clear();
        StartGame();
    }

    [Theory]
    [ImmutableFileData(UnwritableFile.Immutable)]
    [InlineData(UnwritableFile.StagingFolder)]
    public void A_list_that_cannot_be_written_stops_the_start_with_its_path_and_leaves_the_install_as_it_was(
        string fault
    )
    {
        // Held on to so that the very same content can be published again as release 4.
        var installed = Content(2);
        Publish(2, installed);
        StartGame();
        Publish(3);
        Stop();
        var list = Path.Join(DataFolder, "ContentList.dat");
        var before = InstallFiles();

        // The fault lasts until the end of this block, so the child process and the client in the
        // test both meet it, and the start after the block does not.
        using (var unwritable = new UnwritableFile(list, fault))
        {
            using var client = ChildProcess.Headless(DataFolder, StreamingFolder, MetadataArguments);
            Assert.Equal(1, client.WaitForExit());
            var expected =
                $"Generate read write version list exception 'Access to the path '{unwritable.Refused}' is denied.'.";
            Assert.Equal("kelvane: " + expected, Assert.Single(client.Errors));

            Start();
            Assert.Equal(expected, RunToStall());
            Assert.Equal(expected, Form.m_tipsText.Text);
            Assert.False(Form.m_ProgressSlider.Owner.IsActive);
            // Compares the paths and the bytes of each file, so neither a changed nor a leftover
            // file would pass.
            Assert.Equal(before, InstallFiles());
        }

        StartGame();
        Assert.Equal((3, 1), ProbeGame.Entries[0]);
        // A release that goes back to the bytes of the first, as the newest.
        Publish(4, installed);
        StartGame();
        // The first number comes from the content and not from the release: release 4 carries
        // content 2. Going back to older bytes must also work without a warning.
        Assert.Equal((2, 1), ProbeGame.Entries[0]);
        Assert.DoesNotContain(Loop.Entries, entry => entry.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The copies and the read-write list, without the remote list, which the start fetches first, and the empty file
    /// that a client process holds its lock on.
    /// </summary>
    private Dictionary<string, byte[]> InstallFiles() =>
        Directory
            .GetFiles(DataFolder, "*", SearchOption.AllDirectories)
            .Where(path => !path.Contains("ContentVersion.dat") && !path.Contains("cache"))
            .Where(path => Path.GetFileName(path) != DataFolderLock.FileName)
            .Where(path =>
                !path.StartsWith(Path.Join(DataFolder, "ContentList.dat.staging/"), StringComparison.Ordinal)
            )
            .ToDictionary(path => path, File.ReadAllBytes);

    [Fact]
    public void The_force_branch_skips_the_service_and_the_prefix_gets_forward_slashes()
    {
        (LaunchData["InfoA"], LaunchData["HotFixIsUseGameVersion"]) = ("force", "True");
        // The release is published under a/b only, so the start succeeds only if the backslash is
        // turned into a slash.
        LaunchData["ForceHotFixURL"] = Server.Address + @"/a\b";
        new ContentBuild(1, Content(1)).Publish(Path.Join(ServerFolder, "a/b"));
        StartGame();
        Assert.Empty(PostedBodies);
        Assert.Null(GameEntry.BuiltinData.HubrexResultJson);
        Assert.Equal(Server.Address + "/a/b", GameEntry.Resource.UpdatePrefixUri);
    }

    /// <summary>
    /// The service names a server that does not exist here, so the start can succeed only through
    /// ForceHotFixURL. The reply is still stored as it came.
    /// </summary>
    [Fact]
    public void The_test_preference_overrides_the_server_that_the_service_names()
    {
        Replies[VersionService.Route] = (200, """{"isSuccess":true,"data":{"flist":{"ver":"x","url":"elsewhere"}}}""");
        LaunchData["ForceHotFixURL"] = Server.Address;
        Preferences.In(DataFolder).SetString("IsLoadTestResources", "true");
        StartGame();
        Assert.Equal("elsewhere", (string?)GameEntry.BuiltinData.HubrexResultJson!["data"]!["flist"]!["url"]);
    }

    [Theory]
    [InlineData("https://127.0.0.1:1", "https://127.0.0.1:1/service/sync/resversion")]
    [InlineData("HTTP://127.0.0.1:1/", "HTTP://127.0.0.1:1/service/sync/resversion")]
    [InlineData("127.0.0.1:1", "http://127.0.0.1:1/service/sync/resversion")]
    [InlineData("", "http:///service/sync/resversion")]
    public void A_bare_host_is_asked_over_plain_HTTP_and_an_address_as_it_is(string url, string expected)
    {
        LaunchData["URL"] = url;
        Start();
        // A single step, so that the subscription is in place before the request fails. The tested
        // hosts do not answer, and the failure event carries the address that was asked.
        Loop.Step();
        string? asked = null;
        GameEntry.Event.Subscribe<WebRequestFailed>((_, e) => asked = e.Address);
        Loop.StepUntil(() => asked is not null);
        Assert.Equal((expected, "10 11 14"), (asked, Points));
    }

    [Fact]
    public void The_service_is_found_at_the_address_that_the_backend_prints_and_no_other_scheme_is_asked()
    {
        LaunchData["URL"] = Server.Address;
        StartGame();
        Assert.Equal("10 12 13 14 15 15", Points);

        LaunchData["URL"] = "ftp://" + new Uri(Server.Address).Authority;
        StartGame();
        Assert.Equal("10 11 14 15", Points);
        Assert.Contains(
            $"ProcedureAskPlatformVer, OnWebRequestFailure, error message is 'The version service '{LaunchData["URL"]}' is neither a host nor an http or https address.'.",
            Loop.Messages
        );
        // The earlier start did ask the server, so this relies on StartGame beginning with an
        // empty request log.
        Assert.Empty(Server.TakeRequests());
    }

    [Fact]
    public void The_query_waits_for_a_network_and_a_test_build_sends_its_test_version()
    {
        Start();
        (Loop.Settings.IsReachable, Loop.Settings.Version) = (false, "1.0");
        RunToForm();
        // Ten frames without a network show the notice and send no query, which goes out only
        // after IsReachable is set again.
        Loop.Step(10);
        Assert.Equal("Connessione di rete persa", Form.m_DescriptionText.Text);
        Assert.DoesNotContain(Loop.Messages, message => message.StartsWith("AskVerInfoCoro"));

        Loop.Settings.IsReachable = true;
        RunToEntry(1);
        // The version "1.0" is filled up to three parts before it is sent.
        Assert.Contains("&ver=1.0.0&", Assert.Single(PostedBodies));
    }

    [Fact]
    public void A_packaged_build_asks_no_server_and_needs_no_signature()
    {
        LaunchData["UseHotFix"] = JsonValue.Create(true);
        // Leaves out the entries whose name ends in "sig". Release 1 is still on the server, so
        // content 3 at both entries shows that the package was played.
        new ContentBuild(3, Content(3).Where(each => !each.Name.EndsWith("sig"))).ShipAsPackage(StreamingFolder);
        StartGame();
        GameEntry.BuiltinData.restartUpdate();
        RunToEntry(2);

        Assert.Equal([(3, 1), (3, 1)], ProbeGame.Entries);
        Assert.Empty(Server.TakeRequests());
        Assert.Empty(Loop.Errors);
    }
}
