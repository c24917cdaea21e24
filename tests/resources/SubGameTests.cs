using Kelvane.Framework;
using Kelvane.Resources.Events;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Packages;
using Kelvane.Testing;

namespace Kelvane.Resources.Tests;

public sealed class SubGameTests : World
{
    // Named like one of the game's, and in the same container.
    private static readonly ContentResource MainBoxed = ContentResource.Binary("boxed", "Main", Bytes("main")) with
    {
        FileSystem = "box",
        Groups = ["shared"],
    };

    private static readonly ContentResource Shipped = Binary("shipped", "shipped") with { FileSystem = "app" };

    private static ContentResource[] GameContent(string edition) =>
        [
            Package("loose", "LOOSE", "loose " + edition) with
            {
                Groups = ["shared"],
            },
            Binary("boxed", "boxed " + edition) with
            {
                FileSystem = "box",
            },
            Shipped,
            Binary("words", "hello") with
            {
                Variant = "en-us",
            },
            Binary("words", "你好") with
            {
                Variant = "zh-cn",
            },
            ContentResource.Package("assetless"),
        ];

    private VersionInformation PublishGame(int version, params ContentResource[] resources) =>
        new ContentBuild(version, resources).Publish(Path.Join(Served, "g"));

    [Fact]
    public void A_game_merges_survives_the_main_updates_and_is_replaced_by_its_next_release()
    {
        new ContentBuild(1, [Shipped]).ShipReadOnly(Streaming, "g");
        var game = PublishGame(5, GameContent("one"));
        var client = Start(variant: "en-us");
        client.Sync(Publish(1, MainBoxed));
        var mainEvents = client.Record<ResourceUpdateSuccessEventArgs, UpdateSuccess>();
        var gameEvents = client.Record<GameResourceUpdateSuccessEventArgs, UpdateSuccess>();
        string[] assets = ["LOOSE", "BOXED", "SHIPPED", "WORDS"];

        client.BeginGame("other");
        client.BeginGame("another");
        client.BeginGame("g");
        Assert.Equal(4, client.Sync(game, client.Game).Updates);
        Assert.Equal(new Counts(0, 0, 0), client.Merge("g"));

        Assert.Equal(["loose one", "boxed one", "shipped", "hello"], assets.Select(client.Text));
        Assert.Equal(assets.Select(name => client.Read(name)), assets.Select(name => client.Read(name, client.Game)));
        Assert.Equal(("main", 5), (client.Text("Main"), client.Main.InternalResourceVersion));
        Assert.Equal(
            ["assetless.dat", "boxed.dat", "loose.dat", "words.en-us.dat"],
            gameEvents.Select(e => e.Name).Order()
        );
        Assert.Empty(mainEvents);
        Assert.Equal(3, client.Game.InstanceRoot!.Children.Count);

        client.Main.SetResourceMode(ResourceMode.Updatable);
        var main = Publish(2, MainBoxed, Binary("extra", "extra"));
        Assert.Equal(new Counts(0, 0, 1), client.Sync(main));
        Assert.Equal("boxed one", client.Text("BOXED"));

        client = Start(variant: "en-us");
        Assert.Equal(new Counts(0, 0, 0), client.Sync(main));
        client.BeginGame("g");
        Assert.Equal(new Counts(0, 0, 0), client.Sync(game, client.Game));
        client.Merge("g");
        var held = (TextAsset)client.Load("LOOSE").Value!;

        var next = GameContent("two, longer");
        client.BeginGame("g");
        Assert.Equal(HasAssetResult.NotExist, client.Main.HasAsset("LOOSE"));
        Assert.Equal(2, client.Sync(PublishGame(6, next), client.Game).Updates);
        client.Merge("g");
        client.Merge("g");

        Assert.Equal(["loose two, longer", "boxed two, longer", "shipped", "hello"], assets.Select(client.Text));
        Assert.Equal("loose one", held.Text);
        client.Main.UnloadAsset(held);
        var shared = client.Main.GetResourceGroup("shared")!;
        Assert.Equal((2, 4L + next[0].Bytes.Length, true), (shared.TotalCount, shared.TotalLength, shared.Ready));
        Assert.Empty(client.Loop.Errors);
    }

    [Fact]
    public void A_merge_leaves_the_main_cycle_alone_even_when_it_fails()
    {
        var client = Start();
        client.BeginGame("g");
        client.Sync(
            PublishGame(1, Binary("a", "game"), ContentResource.Binary("clash", "Main", Bytes("game"))),
            client.Game
        );

        var error = client.AwaitError(() => client.Main.CheckResources(true, "absent", (_, _, _, _, _) => { }));
        Assert.Contains("absent/ContentVersion.dat' is invalid", error);
        Assert.Equal(1, client.Check(Publish(1, MainBoxed)).Updates);
        Assert.Equal(new Counts(0, 0, 0), client.Merge("g"));
        Assert.True(client.Update());

        Assert.Equal(("main", "game"), (client.Text("Main"), client.Text("A")));
        Assert.Equal(new Counts(0, 0, 0), Start().Check());
    }

    [Fact]
    public void A_game_pack_answers_true_only_when_its_resources_end_up_ready()
    {
        ContentResource[] content = [Package("a", "A", "alpha"), Binary("b", "beta") with { FileSystem = "box" }];
        var pack = Path.Join(Folder, "g.pack");
        var client = Start(ResourceMode.UpdatableWhilePlaying);
        client.Sync(Publish(1, MainBoxed));
        bool Apply(params ContentResource[] resources)
        {
            new ContentBuild(1, resources).WritePack(pack);
            return client.Await<bool>(done => client.Main.ApplyResources(pack, "g", (_, result) => done(result)));
        }

        Assert.False(Apply(content));
        client.BeginGame("g");
        client.UpdateList(PublishGame(1, content), client.Game);
        Assert.Equal(2, client.Merge("g").Updates);
        Assert.Equal(LoadResourceStatus.NotReady, client.Load("A").Status);
        Assert.False(Apply(content[0], Binary("b", "stale")));
        Assert.True(Apply(content));

        Assert.Equal(("alpha", "beta"), (client.Text("A"), client.Text("B")));
        client = Start();
        Assert.Equal(new Counts(0, 0, 0), client.Check());
        Assert.Equal(new Counts(0, 0, 0), client.Merge("g"));
    }

    [Fact]
    public void A_game_list_that_cannot_be_written_is_reported_after_the_main_list_failed_too()
    {
        ContentResource[] content = [Package("a", "A", "alpha")];
        var pack = Path.Join(Folder, "g.pack");
        new ContentBuild(1, content).WritePack(pack);
        var client = Start(ResourceMode.UpdatableWhilePlaying);
        client.Sync(Publish(1, MainBoxed));
        client.BeginGame("g");
        client.UpdateList(PublishGame(1, content), client.Game);
        client = Start(ResourceMode.UpdatableWhilePlaying);
        client.Check(Publish(2, MainBoxed, Binary("extra", "extra")));
        Assert.Equal(1, client.Merge("g").Updates);

        using var main = new UnwritableFile(Path.Join(Data, "ContentList.dat"), UnwritableFile.StagingFolder);
        using var game = new UnwritableFile(Path.Join(Data, "g/ContentList.dat"), UnwritableFile.StagingFolder);
        Assert.False(client.Update());
        Assert.False(client.Await<bool>(done => client.Main.ApplyResources(pack, "g", (_, result) => done(result))));

        Assert.Equal(2, client.Loop.Errors.Length);
        Assert.Contains("g/ContentList.dat.staging", client.Loop.Errors[1]);
        Assert.Equal("alpha", client.Text("A"));
    }

    [Fact]
    public void Updating_a_group_answers_false_while_a_merged_member_is_missing()
    {
        var client = Start();
        client.Check(Publish(1, MainBoxed));
        client.BeginGame("g");
        // Below the game's folder this name is in nobody's way.
        client.UpdateList(PublishGame(1, Binary("settings", "{}") with { Extension = "json" }), client.Game);
        Assert.Equal(1, client.Merge("g").Updates);

        Assert.False(client.Update("g/"));
        Assert.True(client.Update());
    }

    [Fact]
    public void Switching_games_in_mid_download_writes_the_records_to_the_game_they_belong_to()
    {
        var stuck = Binary("stuck", "stuck");
        Replies["/g" + UrlOf(stuck)] = context => Task.Delay(Timeout.Infinite, context.RequestAborted);
        var client = Start();
        client.BeginGame("g");
        client.Check(PublishGame(1, stuck, Binary("a", "a")), client.Game);
        client.Game.UpdateResources((_, _) => Assert.Fail("It must not complete."));
        client.Loop.StepUntil(() => client.Game.HasAsset("A") == HasAssetResult.BinaryOnDisk);

        client.BeginGame("h");

        Assert.Equal(["g/ContentList.dat", "g/ContentVersion.dat", "g/a.dat"], FilesIn(Data));
        Assert.Equal(1, client.Merge("g").Updates);
    }

    [Theory]
    [InlineData("ContentList.dat", 2)]
    [InlineData("ContentList.dat.bak", 0)]
    public void A_game_list_that_is_not_one_is_set_aside_and_what_it_named_is_fetched_again(string file, int updates)
    {
        ContentResource[] content = [Binary("loose", "loose"), Binary("boxed", "boxed") with { FileSystem = "box" }];
        var game = PublishGame(1, content);
        var main = Publish(1, MainBoxed);
        var client = BeginGame(main);
        client.Sync(game, client.Game);
        Stop();
        var path = Path.Join(Data, "g", file);
        File.WriteAllBytes(path, new byte[40]);

        client = BeginGame(main);
        Assert.Equal(updates, client.Sync(game, client.Game).Updates);
        Assert.Equal(new Counts(0, 0, 0), client.Merge("g"));

        Assert.Equal(["loose", "boxed", "main"], new[] { "LOOSE", "BOXED", "Main" }.Select(client.Text));
        var warning = Assert.Single(client.Loop.Entries, e => e.Level == Engine.LogLevel.Warning).Message;
        Assert.StartsWith($"'{path}' is set aside, as it is not a read-write version list: Header is invalid", warning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wrong_copy_of_a_game_leaves_the_game_list_and_is_fetched_again(bool throughMain)
    {
        ContentResource[] content = [Binary("loose", "loose bytes"), Binary("kept", "kept")];
        var game = PublishGame(1, content);
        var main = Publish(1, MainBoxed);
        var client = BeginGame(main);
        client.Sync(game, client.Game);
        Stop();
        var path = Path.Join(Data, "g", "loose.dat");
        var bytes = File.ReadAllBytes(path);
        bytes[3] ^= 1;
        File.WriteAllBytes(path, bytes);

        client = BeginGame(main);
        Assert.Equal(new Counts(0, 0, 0), client.Sync(game, client.Game));
        Assert.Equal(new Counts(0, 0, 0), client.Merge("g"));
        var failed = client.LoadBinary("LOOSE", throughMain ? null : client.Game);
        Assert.EndsWith("It is removed, and will be downloaded again.", failed.Message);
        Assert.False(File.Exists(path));
        ListedCopies.AssertVouchOnlyForTheirBytes(Path.Join(Data, "g"));

        client = BeginGame(main);
        Assert.Equal(new Counts(0, 1, 1), client.Sync(game, client.Game));
        Assert.Equal(new Counts(0, 0, 0), client.Merge("g"));
        Assert.Equal(["loose bytes", "kept"], new[] { "LOOSE", "KEPT" }.Select(client.Text));
    }

    /// <summary>A client that is up to date with the main release and has begun the game.</summary>
    private Client BeginGame(VersionInformation main)
    {
        var client = Start();
        client.Sync(main);
        client.BeginGame("g");
        return client;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("..")]
    [InlineData("/tmp")]
    public void A_game_name_cannot_lead_out_of_the_roots(string? name)
    {
        var client = Start();
        client.Game.setGameName(name);
        Action[] calls =
        [
            () => client.Game.CheckVersionList(1),
            () => client.Game.UpdateVersionList(1, 1, 1, 1, new((_, _) => { })),
            () => client.Check(module: client.Game),
            () => client.Merge(name!),
        ];
        Assert.All(
            calls,
            call => Assert.Equal($"Game name '{name}' is invalid.", Assert.Throws<FrameworkException>(call).Message)
        );
    }

    [Fact]
    public void A_repeated_asset_name_is_an_error_for_a_game_but_not_for_the_main_content()
    {
        var list = new ContentBuild(1, [Binary("a", "first"), Binary("b", "second")]);
        list.Publish(Served);
        var twice = new UpdatableVersionList("1", 1, [new("A", []), new("A", [])], list.ToList().Resources, [], []);
        var release = PublishRaw(ListEncoder.Updatable(twice));
        var client = Start();

        client.Sync(release);
        Assert.Equal("first", client.Text("A"));
        client.Game.setGameName("g");
        Assert.StartsWith("Parse updatable version list exception", client.UpdateList(release, client.Game));
    }
}
