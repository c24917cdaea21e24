/*
 * Follows a start of the client up to the entry into the hot-loaded game module, and the restarts
 * that replace it. A test sets Options, LaunchData and the published content before the start they
 * are meant for, then runs the loop until the game is entered or the start stalls. The outcome is
 * read from what ProbeGame recorded, the loop's messages and errors, and the requests that the
 * server got.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Security.Cryptography;
using Kelvane.Backend.Content;
using Kelvane.Desktop;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scenes.Saving;
using Kelvane.Shell;
using Kelvane.Shell.Awaiting;
using Kelvane.Shell.HotUpdate;
using Kelvane.Shell.Procedures;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// ProbeGame.Entries holds pairs: the version that the module was built with, and how often that
/// loaded copy has been entered. A fresh load of the same version therefore gives (1, 1) again,
/// while a second entry into the same assembly gives (1, 2).
/// </summary>
public sealed class HotUpdateTests : StartupRig
{
    [Fact]
    public void The_game_is_entered_once_and_called_every_frame_even_when_it_throws()
    {
        Publish(1);
        // Start and not StartGame, because Throws must be set before the module is entered for the
        // entry itself to fail too.
        Start();
        ProbeGame.Throws = true;
        RunToEntry(1);
        FrameTime.Scale = 0.5f;
        // Sixty frames of 0.1 s at half speed: an update gets 0.05 as scaled and 0.1 as real time.
        Loop.Step(60, 0.1f);

        Assert.Equal([(1, 1)], ProbeGame.Entries);
        Assert.Same(GameEntry.BuiltinData, ProbeGame.SeenData);
        Assert.Equal(Enumerable.Repeat((1, 0.05f, 0.1f), 60), ProbeGame.Updates);
        Assert.Equal(Enumerable.Repeat("InvalidOperationException: The game fails.", 61), Loop.Errors);
        Assert.Equal("Loading...100%", Form.m_DescTextA.Text);
        var faults = GameEntry.HotUpdate.GameFaults;
        // The entry and 60 updates threw, which makes 61 faults, but the entry is no update and so
        // the row counts 60.
        Assert.Equal((61, 60, "The game fails."), (faults.Count, faults.UpdatesInARow, faults.First!.Message));
        Assert.True(StartScene.State().IsGameBroken);

        ProbeGame.Throws = false;
        // One update that succeeds ends the row, while the total stays at 61.
        Loop.Step(1);
        Assert.Equal((61, 0), (faults.Count, faults.UpdatesInARow));
    }

    [Fact]
    public void A_new_version_is_fetched_on_request_and_runs_after_a_restart()
    {
        Publish(1);
        StartGame();
        var firstBus = GameEntry.Event;
        Assert.NotEmpty(RunTo(() => GameEntry.WebRequest.AwaitAddWebRequest(Server.Address + DocumentPath)));
        // Closed here so that the check after the restart can show that the restart opens the form
        // again.
        GameEntry.BuiltinData.CloseGameLaunchLoadingUI();
        Publish(2);
        // Takes away the requests of the first start, so that the count below covers the second
        // update alone.
        Server.TakeRequests();

        GameEntry.BuiltinData.restartUpdate();
        Loop.Step();
        Assert.True(Form.Owner.IsActiveInHierarchy);
        RunToEntry(2);

        Assert.Equal([(1, 1), (2, 1)], ProbeGame.Entries);
        Assert.NotSame(firstBus, GameEntry.Event);
        var fetched = Server.TakeRequests().Where(path => path.Contains("/code/")).ToList();
        // Both fetched files belong to the game, its module and its signature; the other code
        // files have not changed and are not fetched again.
        Assert.Equal((2, 2), (fetched.Count, fetched.Count(path => path.Contains("ScriptHotFix"))));
        Assert.Equal(2, Loop.Messages.Count(message => message.StartsWith("LoadMetadataForAOTAssembly:")));
        Assert.NotEmpty(RunTo(() => GameEntry.WebRequest.AwaitAddWebRequest(Server.Address + DocumentPath)));
        Assert.Empty(Loop.Errors);
    }

    [Fact]
    public void With_nothing_new_the_old_module_runs_until_a_fresh_one_is_entered()
    {
        Publish(1);
        StartGame();
        var (bus, firstFrame) = (GameEntry.Event, FrameTime.Frame);
        GameEntry.BuiltinData.restartUpdate();
        // The argument is the number of entries so far and not a version: version 1 is entered for
        // the second time here.
        RunToEntry(2);
        Loop.Step(3);

        Assert.Equal([(1, 1), (1, 1)], ProbeGame.Entries);
        Assert.Same(bus, GameEntry.Event);
        // The updates must equal the frames since the first entry: the old module goes on while
        // the restart looks for news, and a frame with no update, or with one from both modules,
        // would upset the sum.
        Assert.Equal(FrameTime.Frame - firstFrame, ProbeGame.Updates.Count);
    }

    [Theory]
    [InlineData("altered", "its signature does not match")]
    [InlineData("other key", "its signature does not match")]
    [InlineData("short signature", "its signature does not match")]
    [InlineData("no signature", "Can not load the hot-update file 'ScriptHotFix.dll.bytes.sig'")]
    [InlineData("empty key", "is not a public key")]
    [InlineData("wrong curve", "is not on the curve P-256")]
    [InlineData("no module", "Can not load the hot-update file 'ScriptHotFix.dll.bytes'")]
    [InlineData("no metadata", "Can not load the hot-update file 'Kelvane.Containers.dll.bytes'")]
    [InlineData("no update entry", "no static method 'HotFixUpdate'")]
    public void Code_that_is_not_whole_and_signed_is_never_entered(string fault, string reason)
    {
        var content = Content(1);
        // Made for each case but used in two: as a key of the right curve that did not sign the
        // code, and as one on P-384.
        using var stranger = new ModuleSigner(
            ECDsa.Create(fault == "wrong curve" ? ECCurve.NamedCurves.nistP384 : ECCurve.NamedCurves.nistP256)
        );
        switch (fault)
        {
            case "altered":
                // Version 2 goes out with the signature of version 1, which stays at index 1.
                content[0] = HotUpdateContent.Module(ProbeGame.Build(2));
                break;
            case "other key" or "wrong curve":
                LaunchData["HotFixPublicKey"] = stranger.PublicKey;
                break;
            case "short signature":
                // The first 63 bytes are kept, fewer than the 64 that the two numbers of a P-256
                // signature take.
                content[1] = HotUpdateContent.Signature(content[1].Bytes[..63]);
                break;
            case "empty key":
                LaunchData["HotFixPublicKey"] = "";
                break;
            case "no update entry":
                content[0] = HotUpdateContent.Module(ProbeGame.Build(1, updateName: "Update"));
                // Signed again after the change, so the signature holds and the missing method is
                // the one thing left to fail.
                content[1] = HotUpdateContent.Signature(Signer.Sign(content[0].Bytes));
                break;
            default:
                // Relies on the order of Content: module at 0, its signature at 1, metadata at 3.
                // A new fault name without a case of its own would land here and remove the
                // metadata.
                content.RemoveAt(
                    fault switch
                    {
                        "no module" => 0,
                        "no signature" => 1,
                        _ => 3,
                    }
                );
                break;
        }
        Publish(1, content);
        Start();

        // The same reason must reach three places: the stalled start, the log as its single error,
        // and the tip on the loading form.
        Assert.Contains(reason, RunToStall());
        Assert.Contains(reason, Assert.Single(Loop.Errors));
        Assert.Contains(reason, Form.m_tipsText.Text);
    }

    [Theory]
    [InlineData("ScriptHotFix_dll_bytes", 100)]
    [InlineData("ScriptHotFix_dll_bytes_sig", 0)]
    [InlineData("Kelvane_Containers_dll_bytes", 5000)]
    public void A_damaged_copy_of_the_code_is_fetched_again_in_the_same_start(string file, int offset)
    {
        var content = Content(1);
        Publish(1, content);
        StartGame();
        // The copy is altered between two starts, while no client is running.
        Stop();
        var copy = Path.Join(DataFolder, "code", file + ".dat");
        var bytes = File.ReadAllBytes(copy);
        // Flips one bit, so the byte surely changes and the length does not. The file must be
        // longer than the offset, 5000 in the last case.
        bytes[offset] ^= 0x40;
        File.WriteAllBytes(copy, bytes);

        StartGame();
        Assert.Equal([(1, 1)], ProbeGame.Entries);
        var fetched = Server.TakeRequests().Where(path => path.Contains("/code/"));
        // Dots in a resource's name are underscores in its file name, so the text before the first
        // dot is the whole name. Only the damaged file may be asked for.
        Assert.Equal([file], fetched.Select(path => Path.GetFileName(path).Split('.')[0]));
        var resource = content.Single(resource => resource.Name == "code/" + file);
        // The new download must also have replaced the damaged copy on disk.
        Assert.Equal(resource.Bytes, File.ReadAllBytes(copy));
        var warning = Assert.Single(Loop.Entries, entry => entry.Level == LogLevel.Warning).Message;
        Assert.StartsWith($"The copy '{copy}' of resource 'code/{file}.dat' is damaged: need hash code '", warning);
        Assert.Empty(Loop.Errors);
    }

    [Fact]
    public void A_module_whose_signature_fails_is_fetched_once_more_and_refused_when_the_server_has_no_other()
    {
        var content = Content(1);
        // The server itself offers a module that does not fit its signature, so downloading it
        // again brings the same bytes.
        content[0] = HotUpdateContent.Module(ProbeGame.Build(2));
        Publish(1, content);
        Start();

        Assert.Equal(
            "The downloaded module 'ScriptHotFix.dll.bytes' is refused: its signature does not match.",
            RunToStall()
        );
        // Module and signature are fetched together, twice: 2 × 2 = 4. A third round would make it
        // 6.
        Assert.Equal(4, Server.TakeRequests().Count(path => path.Contains("/code/ScriptHotFix")));
        Assert.Contains(
            Loop.Entries,
            entry =>
                entry.Level == LogLevel.Warning
                && entry.Message.EndsWith(
                    "is refused: the module's signature does not match. It is removed, and will be downloaded again."
                )
        );
        // The first refusal removes the copy, but after the second the downloaded module is still
        // there.
        Assert.Equal(content[0].Bytes, File.ReadAllBytes(Path.Join(DataFolder, "code/ScriptHotFix_dll_bytes.dat")));
    }

    [Fact]
    public void Without_a_key_downloaded_code_runs_with_a_warning()
    {
        LaunchData.Remove("HotFixPublicKey");
        // The signature is left out as well, so the start must not ask for it when there is no
        // key.
        Publish(1, Content(1).Where(each => !each.Name.EndsWith("sig")));
        StartGame();
        // Single over warnings and anything graver also rules out errors.
        Assert.Contains("unsigned", Assert.Single(Loop.Entries, entry => entry.Level >= LogLevel.Warning).Message);
    }

    [Fact]
    public void Loose_files_need_no_lists_and_refused_metadata_is_only_logged()
    {
        Options = new() { UsesLooseFiles = true, MetadataModules = ["Bad", "Stranger", "Kelvane.Bridge"] };
        // Three kinds of metadata, with a result code each: text that is no assembly gives 1, a
        // well-formed assembly made up here gives 2, and a copy of one of the program's own gives
        // 0.
        File.WriteAllText(Path.Join(StreamingFolder, "Bad.dll.bytes"), "no image");
        var stranger = new PersistedAssemblyBuilder(new("Stranger"), typeof(object).Assembly);
        stranger.DefineDynamicModule("Stranger");
        stranger.Save(Path.Join(StreamingFolder, "Stranger.dll.bytes"));
        File.Copy(
            Path.Join(AppContext.BaseDirectory, "Kelvane.Bridge.dll"),
            Path.Join(StreamingFolder, "Kelvane.Bridge.dll.bytes")
        );
        File.WriteAllBytes(Path.Join(StreamingFolder, "ScriptHotFix.dll.bytes"), ProbeGame.Build(1));
        StartGame();

        Assert.Equal(
            [
                "LoadMetadataForAOTAssembly:Bad.dll.bytes. mode:SuperSet ret:1",
                "LoadMetadataForAOTAssembly:Stranger.dll.bytes. mode:SuperSet ret:2",
                "LoadMetadataForAOTAssembly:Kelvane.Bridge.dll.bytes. mode:SuperSet ret:0",
            ],
            Loop.Messages.Where(message => message.StartsWith("LoadMetadataForAOTAssembly"))
        );
        // Bad could not be read and leaves no name, whereas Stranger is listed in spite of its
        // result 2.
        Assert.Equal(["Stranger", "Kelvane.Bridge"], ((LoadContextRuntime)GameEntry.HotUpdate.Runtime).MetadataNames);
        Assert.Null(GameEntry.Resource.CurrentVariant);

        // Overwriting the file is enough for an update: with loose files the restart reads the
        // folder again, and the server gets no request.
        File.WriteAllBytes(Path.Join(StreamingFolder, "ScriptHotFix.dll.bytes"), ProbeGame.Build(2));
        GameEntry.BuiltinData.restartUpdate();
        RunToEntry(2);
        Assert.Equal([(1, 1), (2, 1)], ProbeGame.Entries);
        Assert.Empty(Server.TakeRequests());
        Assert.Empty(Themes);
    }

    [Fact]
    public void A_template_gets_its_components_from_the_module_that_is_running()
    {
        Publish(1);
        StartGame();
        // Loaded but never entered, so two modules named ScriptHotFix exist at once. Component2
        // must stay unknown, which shows that the name leads to the running module and not to the
        // latest loaded.
        var idle = GameEntry.HotUpdate.Runtime.Load(ProbeGame.Build(2));

        Assert.Single(Read("Component1").Components);
        Assert.Throws<InvalidDataException>(() => Read("Component2"));
        GameEntry.HotUpdate.Runtime.Unload(idle);

        // With two dollar signs, double braces insert the type and single ones are plain JSON.
        static SceneObject Read(string type) =>
            SceneJson.ReadTemplate($$"""{ "root": { "components": [{ "type": "{{type}}, ScriptHotFix" }] } }""");
    }

    [Theory]
    [InlineData(HostPlatform.Desktop, false)]
    [InlineData(HostPlatform.Editor, true)]
    public void A_module_that_was_only_hot_loaded_does_not_count_as_in_the_process(
        HostPlatform platform,
        bool usesHotUpdate
    )
    {
        Options = Options with { MetadataModules = [] };
        Publish(1);
        StartGame();

        // Both cases look for the module in the process: on the desktop because hot update is off,
        // in the editor even though it is on. The copy from the first start must not be found, so
        // the start stalls in the preload procedure.
        Options = Options with { Platform = platform, UsesHotUpdate = usesHotUpdate };
        Start();
        Assert.Equal("The process has no module named 'ScriptHotFix'.", RunToStall());
        Assert.IsType<ProcedurePreload>(GameEntry.Procedure.Current);
    }

    [Fact]
    public void Without_hot_update_the_preload_procedure_runs_the_module_in_the_process()
    {
        Options = new() { UsesLooseFiles = true, UsesHotUpdate = false };
        Start();
        Loop.Step();
        // Replaced after the start has made the component and before the preload procedure looks
        // for the module, hence the single step above.
        GameEntry.HotUpdate.Runtime = new RuntimeWithGame(new LoadContextRuntime().Load(ProbeGame.Build(1)));
        RunToEntry(1);
        Loop.Step(5);
        GameEntry.BuiltinData.restartUpdate();
        Loop.Step(3);

        Assert.Equal([(1, 1), (1, 2)], ProbeGame.Entries);
        // Five updates before the restart and two after it: one of the last three frames passes
        // without an update.
        Assert.Equal(5 + 2, ProbeGame.Updates.Count);
    }

    /// <summary>
    /// A module that is really loaded into the default context could not be taken out for the other tests.
    /// </summary>
    private sealed class RuntimeWithGame(Assembly game) : IHotUpdateRuntime
    {
        /// <summary>
        /// Answers with the game for every name, and with the same assembly each time, so a restart
        /// enters it again and its count reaches 2.
        /// </summary>
        public Assembly? Find(string name) => game;

        /// <summary>
        /// This way of starting needs Find alone; loading, unloading or metadata would meet an
        /// exception.
        /// </summary>
        public Assembly Load(byte[] image) => throw new NotSupportedException();

        public void Unload(Assembly module) => throw new NotSupportedException();

        public MetadataResult AcceptMetadata(byte[] image, MetadataMode mode) => throw new NotSupportedException();
    }
}
