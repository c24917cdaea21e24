/*
 * Drives the procedure that brings configuration files up to date, against a test server with
 * scripted replies. The constructor installs a package with packaged.txt and starts the game; a
 * test then scripts the list, usually with Offer, and RunAndSeeIfRestarted enters the procedure
 * and steps the loop until it is left. The outcome shows in the requests that the server saw, in
 * GetConfig, in the data folder and in the logged messages. A failed file download leads to a
 * restart, while a bad list or a skipped name lets the game go on.
 */
using Kelvane.Backend.Content;
using Kelvane.Resources.Storage;
using Kelvane.Shell;
using Kelvane.Shell.Codecs;
using Kelvane.Shell.Configuration;
using Kelvane.Shell.Procedures;
using static Kelvane.Shell.Configuration.ProcedureDownConfig;

namespace Kelvane.EndToEnd.Tests;

/// <summary>The configuration download over HTTP, entered by hand once start-up has installed the resources.</summary>
public sealed class ConfigDownloadTests : StartupRig
{
    /// <summary>
    /// The MD5 of "abc", the body that the tests serve or store under it.
    /// </summary>
    private const string AbcDigest = "900150983cd24fb0d6963f7d28e17f72";
    private const string ListPath = "/flist.txt";

    public ConfigDownloadTests()
    {
        var packaged = new ContentAsset(Define_ConfigBasePath + "/packaged.txt", "from the package");
        Publish(1, [.. Content(1), ContentResource.Package("plan", packaged)]);
        StartGame();
    }

    private static GameConfigDownLoadComponent Configs => GameEntry.GameConfigDownLoadComponent;

    private string StoredList => Path.Join(DataFolder, Define_Flist_Name);

    [Fact]
    public void Only_what_is_neither_stored_nor_packaged_is_fetched_and_only_once()
    {
        File.WriteAllText(Path.Join(DataFolder, "local.txt"), "from the disk");
        File.WriteAllText(StoredList, "{damaged");
        Replies["/files/sub/new.txt"] = (200, "abc");
        // An upper-case digest still matches, the damaged stored list is no obstacle, and only the
        // third file, found neither on disk nor in the package, is requested.
        Offer(
            ("local.txt", Digest("from the disk").ToUpperInvariant()),
            ("packaged.txt", Digest("from the package")),
            ("sub/new.txt", AbcDigest)
        );

        Assert.False(RunAndSeeIfRestarted());
        Assert.Equal([ListPath, "/files/sub/new.txt"], Server.TakeRequests());
        string[] keys = ["local.txt", "packaged.txt", "sub/new.txt", DataFolder + "/sub/new.txt", "other"];
        Assert.Equal(["from the disk", "from the package", "abc", "abc", ""], keys.Select(Configs.GetConfig));
        var stored = File.ReadAllText(StoredList);
        Assert.StartsWith($$"""{"version":3,"url":"{{Server.Address}}/files","files":[{"file":"local.txt",""", stored);
        Assert.EndsWith($$"""{"file":"sub/new.txt","md5":"{{AbcDigest}}","size":3}]}""", stored);

        // With all three files in place the second run asks for the list alone, and writes no
        // stored list because nothing was downloaded.
        File.Delete(StoredList);
        Assert.False(RunAndSeeIfRestarted());
        Assert.Equal([ListPath], Server.TakeRequests());
        Assert.False(File.Exists(StoredList));
        Assert.Empty(Loop.Errors);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("/x")]
    [InlineData(@"a\..\..\x")]
    [InlineData("a/../../data2/x")]
    [InlineData("a\0b")]
    [InlineData("")]
    [InlineData(ResourcePaths.RemoteVersionListFileName)]
    [InlineData("preferences.json")]
    [InlineData("a/../Settings.json.tmp/b")]
    public void A_listed_name_cannot_reach_what_is_not_configuration(string name)
    {
        // This file outside the folder has the offered digest, so a name that escaped to it would
        // count as already stored and be loaded without a request.
        File.WriteAllText(Path.Join(DataFolder, "../x"), "abc");
        Offer((name, AbcDigest));
        Assert.False(RunAndSeeIfRestarted());
        Assert.Equal([ListPath], Server.TakeRequests());
        Assert.Equal("", Configs.GetConfig(name));
        Assert.Contains(Loop.Messages, message => message.Contains("is skipped"));
    }

    [Fact]
    public void A_server_cannot_have_local_files_read()
    {
        File.WriteAllText(Path.Join(StreamingFolder, "secret"), "abc");
        Offer(("secret", AbcDigest));
        // Edits the reply that Offer has just written, so it must come after it. The file exists
        // and its digest matches, so reading from a local path would succeed if it were tried.
        Replies[ListPath] = (200, Replies[ListPath].Body.Replace(Server.Address + "/files", StreamingFolder));
        Assert.True(RunAndSeeIfRestarted());
        Assert.Equal("", Configs.GetConfig("secret"));
    }

    [Theory]
    [InlineData(200, "abd", false)]
    [InlineData(200, "", false)]
    [InlineData(404, "abc", false)]
    [InlineData(200, "abc", true)]
    public void A_failed_download_keeps_the_old_file_and_list_and_restarts(int status, string body, bool isUnwritable)
    {
        var path = Path.Join(DataFolder, "a.txt");
        File.WriteAllText(path, "old");
        File.WriteAllText(StoredList, "{}");
        // A folder under the name of the staging file makes the write fail although the download
        // is good.
        if (isUnwritable)
            Directory.CreateDirectory(path + ".staging");
        (Replies["/files/a.txt"], Replies["/files/b.txt"]) = ((status, body), (200, "abc"));
        Offer(("a.txt", AbcDigest), ("b.txt", AbcDigest));

        Assert.True(RunAndSeeIfRestarted());
        // One failure among the two files leaves the stored list as it was, while b.txt, which
        // arrived whole, can already be read through GetConfig.
        Assert.Equal(("old", "{}"), (File.ReadAllText(path), File.ReadAllText(StoredList)));
        Assert.Equal(("", "abc"), (Configs.GetConfig("a.txt"), Configs.GetConfig("b.txt")));
    }

    [Fact]
    public void An_empty_file_replaces_the_old_content()
    {
        var path = Path.Join(DataFolder, "a.txt");
        File.WriteAllText(path, "old");
        Configs.AddConfig("a.txt", "old");
        // The empty body is accepted because its digest matches; the size of 3 that Offer writes
        // is not held against it.
        Replies["/files/a.txt"] = (200, "");
        Offer(("a.txt", Digest("")));
        Assert.False(RunAndSeeIfRestarted());
        Assert.Equal(("", ""), (File.ReadAllText(path), Configs.GetConfig("a.txt")));
    }

    /// <summary>
    /// The second row has a word for a number, and the third a size beyond 2147483647, the largest
    /// 32-bit integer. Each failure is logged once and causes no restart.
    /// </summary>
    [Theory]
    [InlineData(404, "")]
    [InlineData(200, "        version = three,")]
    [InlineData(200, "        files = {\n\t\t{ file=\"a\",size=99999999999 },")]
    public void A_list_that_fails_or_does_not_convert_lets_the_game_start(int status, string list)
    {
        Replies[ListPath] = (status, list);
        Assert.False(RunAndSeeIfRestarted());
        Assert.Single(Loop.Messages, message => message.StartsWith("Request configuration list failure"));
    }

    [Theory]
    [InlineData(true, "/default/flist.txt", 1)]
    [InlineData(true, null, 0)]
    [InlineData(false, "/default/flist.txt", 0)]
    public void Without_a_content_server_the_default_address_is_asked(bool isOn, string? path, int requests)
    {
        // The game is started again so that it runs with the changed options. Clearing the content
        // server then leaves the configured address as the only source; an empty one, or the
        // switch turned off, means no request.
        Options = Options with { ConfigListAddress = path is null ? "" : Server.Address + path };
        StartGame();
        GameEntry.BuiltinData.SetCdnURL("");
        Configs.m_isUseGameConfigDownLoad = isOn;
        Assert.False(RunAndSeeIfRestarted());
        Assert.Equal(Enumerable.Repeat(path, requests), Server.TakeRequests());
    }

    [Fact]
    public void The_list_is_read_by_the_exact_shapes_of_its_lines()
    {
        string[] lines =
        [
            "\t\t{ file=\"before the files line\",md5=\"0\",size=1 },",
            "        core = 9,",
            "        version = 1,204 ,",
            "       version = 7,",
            "        url = \"http://a,b\" ,",
            "        files = {",
            "\t\t{ file=\"a b.txt\",md5=\"ff\",size= 12 },",
            "\t\t{ file=\"no size\",md5=\"ff\" },",
            "\t\t{ file=\"blank before md5\", md5=\"ff\",size=2 },",
            "\t{ file=\"one tab\",md5=\"ff\",size=3 },",
        ];
        // Eight blanks must precede version and url, and two tabs an entry. Commas vanish, so
        // 1,204 becomes 1204, and the url keeps its quotes and trailing blank. An entry without a
        // size is dropped, while one with a blank before md5 stays with an empty digest.
        var list = LuaToJsonConverter.ConvertLuaToFlist(string.Join('\n', lines));
        Assert.Equal((1204, "\"http://ab\" "), (list.version, list.url));
        Assert.Equal(
            [("a b.txt", "ff", 12), ("blank before md5", "", 2)],
            list.files.Select(entry => (entry.file, entry.md5, entry.size))
        );
        Assert.Empty(LuaToJsonConverter.ConvertLuaToFlist(lines[0]).files);
    }

    private static string Digest(string text) => MD5Utils.GetMd5Str32(text)!;

    /// <summary>
    /// Gives each entry a size of 3, whatever its body, and ends lines with CRLF, so the converter
    /// must cope with those as well as with the plain line feeds used above.
    /// </summary>
    private void Offer(params (string File, string Digest)[] entries)
    {
        string[] lines =
        [
            "local flist = {",
            "        version = 3,",
            $"        url = \"{Server.Address}/files\",",
            "        files = {",
            .. entries.Select(entry => $"\t\t{{ file=\"{entry.File}\",md5=\"{entry.Digest}\",size=3 }},"),
            "        },",
            "}",
            "return flist",
        ];
        Replies[ListPath] = (200, string.Join("\r\n", lines));
    }

    /// <summary>Runs the procedure until it is left, by a restart or for the one that enters the game.</summary>
    private bool RunAndSeeIfRestarted()
    {
        var procedures = GameEntry.Procedure;
        // Discards the requests made so far, such as those of start-up, so that a test sees only
        // those of this run.
        Server.TakeRequests();
        Loop.Loop.Invoke(procedures.Machine!.ChangeTo<ProcedureDownConfig>);
        // The component is held in a local, so after a restart IsDestroyed is still asked of the
        // one that ran.
        Loop.StepUntil(() => procedures.IsDestroyed || procedures.Current is ProcedurePreload);
        return procedures.IsDestroyed;
    }
}
