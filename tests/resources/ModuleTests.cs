using Kelvane.Framework;
using Kelvane.Resources.Catalog;

namespace Kelvane.Resources.Tests;

public sealed class ModuleTests : World
{
    private static void Refused(string message, Action call) =>
        Assert.Equal(message, Assert.Throws<FrameworkException>(call).Message);

    [Fact]
    public void Names_tell_a_null_variant_from_an_empty_one_and_sort_ordinally()
    {
        ResourceName[] sorted =
        [
            new("B", null, "dat"),
            new("a", null, "dat"),
            new("a", null, "e"),
            new("a", "", "dat"),
            new("a", "en", "bin"),
        ];
        Assert.Equal(
            ["B.dat", "a.dat", "a.e", "a..dat", "a.en.bin"],
            Enumerable.Reverse(sorted).Order(ResourceNameComparer.Instance).Select(name => name.FullName)
        );
        Assert.Equal(5, sorted.Concat(sorted).Distinct().Count());
        var renamed = sorted[4];
        renamed.setName("z");
        Assert.Equal("z.en.bin", renamed.FullName);
        Refused("Resource extension is invalid.", () => _ = new ResourceName("a", null, ""));
    }

    [Fact]
    public void A_group_counts_a_name_once_but_its_lengths_every_time()
    {
        var group = new ResourceGroup("g", []);
        Assert.Equal(1, group.Progress);
        group.AddResource(new("a", null, "dat"), 10, 4);
        group.AddResource(new("a", null, "dat"), 10, 4);
        Assert.Equal(
            (1, 0, 20L, 8L, 0f),
            (group.TotalCount, group.ReadyCount, group.TotalLength, group.TotalZipLength, group.Progress)
        );
        List<string> names = ["old"];
        group.GetResourceNames(names);
        Assert.Equal(["a.dat"], names);
    }

    [Fact]
    public void Operations_are_refused_out_of_their_mode_or_their_turn()
    {
        Refused("You must set resource mode first.", () => new ResourceManager().CheckVersionList(1));
        var client = Start(variant: "");
        var main = client.Main;
        Assert.Equal((null, ReadWritePathType.PersistentData), (main.CurrentVariant, main.ReadWritePathType));
        Refused("You can not use InitResources without package resource mode.", client.Init);
        Refused(
            "You must set readonly path before add load resource agent helper.",
            () => main.Module.SetReadOnlyPath("x")
        );
        Refused("Resource pack 'absent' is not exist.", () => main.ApplyResources("absent", null!));

        client.Check(Publish(1, Binary("a", "a")));
        Refused("You can net set current variant at this time.", () => main.SetCurrentVariant("en-us"));
        Refused("You can not use CheckResources at this time.", () => client.Check());
        Refused("You can not use CheckVersionList at this time.", () => main.CheckVersionList(1));
        Refused("Can not find resource group 'x'.", () => client.Update("x"));

        main.SetResourceMode(ResourceMode.Updatable);
        Refused("You must check resources complete first.", () => client.Update());
        main.SetResourceMode(ResourceMode.Package);
        main.SetResourceMode(ResourceMode.Package);
        Refused("You can not change resource mode at this time.", () => main.SetResourceMode(ResourceMode.Updatable));
        Refused("You can not use CheckResources without updatable resource mode.", () => client.Check());
        Refused("You can not use UpdateRetryCount at this time.", () => main.UpdateRetryCount = 1);
        Assert.Contains("Package version list 'file:///", client.AwaitError(() => main.InitResources(() => { })));

        client.Game.Shutdown();
        Assert.Equal(0, client.Game.AssetCapacity);
        Refused("m_ResourceLoader is invalid.", () => client.Game.HasAsset("A"));
        client.Game.Start();
        Assert.Equal(
            (64, 16, 3),
            (client.Game.AssetCapacity, client.Game.ResourceCapacity, client.Game.LoadTotalAgentCount)
        );
    }

    [Fact]
    public void A_check_may_be_started_from_the_callback_of_the_one_before()
    {
        var client = Start();
        client.UpdateList(Publish(1, Binary("a", "a")));
        var updates = client.Await<int>(done =>
            client.Main.CheckResources(
                (_, _, _, _, _) =>
                {
                    client.Main.SetResourceMode(ResourceMode.Updatable);
                    client.Main.CheckResources((_, _, count, _, _) => done(count));
                }
            )
        );
        Assert.Equal(1, updates);
    }

    [Fact]
    public void A_framework_restart_builds_modules_that_take_a_variant_again()
    {
        var client = Installed(Binary("a", "a") with { FileSystem = "box" });
        FrameworkCore.Restart();
        client.Loop.Step(2);
        client.Main.SetCurrentVariant("en-us");
        Assert.Equal(new Counts(0, 0, 0), client.Check());
        Assert.Equal("a", client.Text("A"));
        Assert.Empty(client.Loop.Errors);
    }

    [Fact]
    public void Requested_unloads_wait_for_the_interval_and_forced_ones_do_not()
    {
        var client = Start();
        int Logged(string message) => client.Loop.Messages.Count(line => line == message);
        client.Main.UnloadUnusedAssets(false);
        client.Main.UnloadUnusedAssets(false);
        client.Loop.Step(5, seconds: 10);
        Assert.Equal(0, Logged("Unload unused assets..."));
        client.Loop.Step(20, seconds: 10);
        Assert.Equal((1, 0), (Logged("Unload unused assets..."), Logged("GC.Collect...")));

        client.Main.ForceUnloadUnusedAssets(true);
        client.Loop.Step(2);
        Assert.Equal((2, 1), (Logged("Unload unused assets..."), Logged("GC.Collect...")));
    }

    [Fact]
    public void Helpers_come_from_a_type_name_or_else_from_a_custom_one()
    {
        var client = Start(setup: main =>
        {
            main.LoadResourceAgentHelperTypeName = null;
            main.CustomLoadResourceAgentHelper = Engine
                .Scenes.SceneObject.NewTemplate("Custom")
                .Add<Packages.DefaultLoadResourceAgentHelper>();
        });
        client.Sync(Publish(1, Package("p", "A", "a")));
        Assert.Equal("a", client.Text("A"));
        Assert.NotNull(client.Main.Owner.FindChild("Load Resource Agent Instances/Load Resource Agent Helper - 2"));

        client = Start(setup: main => main.ResourceHelperTypeName = "No.Such.Type");
        Assert.Equal(["Can not create resource helper."], client.Loop.Errors);
    }

    [Fact]
    public void The_build_refuses_content_that_a_client_could_not_use()
    {
        ContentResource[][] cases =
        [
            [Binary("../a", "a")],
            [Binary("a", "a"), Binary("a", "b") with { Extension = "bin" }],
            [Package("p", "A", "a"), Package("q", "A", "a") with { Variant = "en-us" }],
            [Package("p", "A", "a", "RAW"), Binary("raw", "raw")],
            [Package("p", "A", "a", "B"), Package("q", "B", "b", "A")],
            [Binary("box", "a"), Binary("b", "b") with { FileSystem = "box" }],
            [Binary("a.en", "a"), Binary("a", "b") with { Variant = "en" }],
            [Binary("client", "a") with { Extension = "lock" }],
            [Binary("CACHE/x", "a")],
            [Binary("x", "a") with { FileSystem = "cache/x" }],
            [Binary("ContentVersion.dat", "a") with { Extension = "bak" }],
        ];
        Assert.All(cases, content => Assert.Throws<InvalidOperationException>(() => new ContentBuild(1, content)));
    }
}
