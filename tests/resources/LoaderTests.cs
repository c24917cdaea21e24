/*
 * Follows loads through the loader: how requests queue, share pooled assets, pull in dependencies,
 * fail and give back what they held. Most tests install a few small packages, load through a
 * Client, unload what they got and finish with AssertNothingLeft, which demands idle agents, empty
 * pools and no leftover counts. InstalledWith serves lists with dependencies or load types that
 * the normal build would not produce. Later tests cover downloads while playing, updates under
 * live assets, templates and scenes, and the editor mode that reads loose files.
 */
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scenes.Saving;
using Kelvane.Framework;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Packages;

namespace Kelvane.Resources.Tests;

public sealed class LoaderTests : World
{
    /// <summary>
    /// Needs B, so loading it takes two packages and two assets, which explains the (2, 2) that
    /// Pooled gives below.
    /// </summary>
    private static readonly ContentResource A = Package("pa", "A", "a", "B");
    private static readonly ContentResource B = Package("pb", "B", "b");

    private static (int Assets, int Resources) Pooled(Client client) =>
        (client.Main.Module.Loader!.AssetPool.Count, client.Main.Module.Loader.ResourcePool.Count);

    /// <summary>
    /// The caller must have unloaded every asset it loaded, or the pools cannot run empty.
    /// </summary>
    private static void AssertNothingLeft(Client client)
    {
        // An agent may still be at work after the request has been answered, for instance on a
        // sibling of a failed dependency.
        client.Loop.StepUntil(() => client.Main.LoadWorkingAgentCount == 0);
        Assert.Equal((0, 3), (client.Main.LoadWaitingTaskCount, client.Main.LoadFreeAgentCount));
        // An asset holds its dependencies and its package, so these become free only after it is
        // gone; the wait has to span several rounds of release.
        client.LetPoolsExpire();
        Assert.Equal((0, 0), Pooled(client));
        var loader = client.Main.Module.Loader!;
        Assert.Empty(loader.AssetDependencyCount);
        Assert.Empty(loader.ResourceDependencyCount);
        Assert.Empty(loader.AssetToResourceMap);
        Assert.Empty(client.Loop.Errors);
    }

    private static string Json(string root, string child)
    {
        var template = SceneObject.NewTemplate(root);
        // The constructor hangs the child under the template, so the object itself is not needed
        // again.
        _ = new SceneObject(child, template);
        return SceneJson.Write(template);
    }

    /// <summary>Installs one package for each asset, with dependencies that a sound build would refuse.</summary>
    private Client InstalledWith(int[][] dependencies, byte loadType = 0)
    {
        // Entry i of the array lists the assets that asset i needs. The package is built without
        // them, and the dependencies go only into the list written by hand below.
        var build = new ContentBuild(
            1,
            [ContentResource.Package("p", [.. dependencies.Select((_, i) => new ContentAsset($"{i}", "x"))])]
        );
        build.Publish(Served);
        var assets = dependencies.Select((below, i) => new VersionList.Asset($"{i}", below));
        // Takes over the resource entry of the real build, so its details still fit the served
        // file, and changes nothing in it but the load type.
        var list = new UpdatableVersionList(
            "1",
            1,
            [.. assets],
            [build.ToList().Resources[0] with { LoadType = loadType }],
            [],
            []
        );
        var client = Start();
        client.Sync(PublishRaw(ListEncoder.Updatable(list)));
        return client;
    }

    [Fact]
    public void Two_loads_share_one_object_and_two_unloads_free_everything()
    {
        var client = Installed(A, B);
        List<object> assets = [];
        List<(string, int, int)> dependencies = [];
        var callbacks = new LoadAssetCallbacks(
            (_, asset, _, _) => assets.Add(asset),
            dependency: (_, name, loaded, total, _) => dependencies.Add((name, loaded, total))
        );

        // Both loads are queued before a step runs, so all four tasks are waiting when they are
        // listed. The later request has priority 5 and goes first; B takes over the priority of
        // the load that needs it and stands ahead of A.
        client.Main.LoadAsset("A", callbacks);
        client.Main.LoadAsset("A", 5, callbacks);
        Assert.Equal(
            [("B", 5), ("A", 5), ("B", 0), ("A", 0)],
            client.Main.GetAllLoadAssetInfos().Select(t => (t.Description, t.Priority))
        );
        client.Loop.StepUntil(() => assets.Count == 2);

        Assert.Same(assets[0], assets[1]);
        Assert.Equal([("B", 1, 1), ("B", 1, 1)], dependencies);
        client.Main.UnloadAsset(assets[0]);
        // One of the two holders is left, so expiry must not free anything yet.
        client.LetPoolsExpire();
        Assert.Equal((2, 2), Pooled(client));
        client.Main.UnloadAsset(assets[1]);
        Assert.False(client.Main.CheckAssetInfo("B"));
        AssertNothingLeft(client);
    }

    [Fact]
    public void An_asset_on_the_lock_list_stays_with_all_it_needs()
    {
        // Written before the client starts. Of the four entries one names no asset, one is empty
        // and one repeats A; the test expects two messages about additions, so the empty and the
        // repeated entry add none.
        var lockList = Path.Join(Folder, "ResourcesBase/plan/ResourcesLockConfig.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(lockList)!);
        File.WriteAllText(lockList, "A|x||A");
        var client = Installed(A, B);

        client.Main.UnloadAsset(client.Load("A").Value!);
        client.LetPoolsExpire();

        // B is not on the list and stays because the locked A still needs it.
        Assert.Equal((2, 2), Pooled(client));
        Assert.Equal(2, client.Loop.Messages.Count(message => message.EndsWith("加入需锁定列表")));
        Assert.Contains("ObjectPoolManager.ObjectPool.Register()\n资源A被锁定", client.Loop.Messages);
    }

    [Fact]
    public void Failed_dependencies_end_the_request_once_and_give_everything_back()
    {
        // A and Also both need B, so when B breaks, Top fails by two routes but may answer just
        // once. Early and Late stand on either side of them, and whatever was taken for them has
        // to be given back.
        var client = Installed(
            Package("top", "Top", "top", "Early", "A", "Also", "Late"),
            Package("early", "Early", "early"),
            Package("also", "Also", "also", "B"),
            Package("late", "Late", "late"),
            A,
            B
        );
        // Overwritten after the install, so B still counts as ready and fails only when its
        // package is opened.
        File.WriteAllText(Path.Join(Data, "pb.dat"), "not an archive");
        // Pooled, so that the request is sure to hold a spawn of it by the time it fails.
        client.Main.UnloadAsset(client.Load("Early").Value!);
        List<LoadResult> results = [];

        client.Main.LoadAsset("Top", Client.Into(results.Add));
        client.Loop.StepUntil(() => results.Count > 0);

        // Has to come before the count of results: it steps many more frames, in which a second
        // answer would still arrive.
        AssertNothingLeft(client);
        Assert.Equal(LoadResourceStatus.DependencyError, Assert.Single(results).Status);
        Assert.Contains(
            "Can not load dependency asset 'B', internal status 'AssetError', internal error message '",
            results[0].Message
        );
        // A wrong copy is not kept: the next check fetches it again.
        Assert.False(File.Exists(Path.Join(Data, "pb.dat")));
        client = Start();
        // Set by hand because a check without a release skips UpdateList, which would otherwise
        // fill it in.
        client.Main.UpdatePrefixUri = Server.Address;
        Assert.Equal(1, client.Check().Updates);
        Assert.True(client.Update());
        Assert.Equal("top", client.Text("Top"));
    }

    /// <summary>
    /// Length 2, closed, gives [[1], [0]], where each asset needs the other. Length 20,000, open,
    /// runs from 0 to 19,999, whose own list is empty. Both are refused with the same message,
    /// which names the first dependency and not the place where the trouble lies.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(20_000, false)]
    public void A_cycle_or_an_endless_chain_is_refused_before_anything_is_queued(int length, bool closed)
    {
        var client = InstalledWith([
            .. Enumerable
                .Range(1, length)
                .Select(next =>
                    next < length ? [next]
                    : closed ? [0]
                    : Array.Empty<int>()
                ),
        ]);
        Assert.Equal(
            new(LoadResourceStatus.DependencyError, null, "Can not load dependency asset '1' when load asset '0'."),
            client.Load("0")
        );
        AssertNothingLeft(client);
    }

    [Fact]
    public void A_small_list_cannot_ask_for_more_tasks_than_fit_in_memory()
    {
        // Each asset needs the next one twice, which makes a million paths to the last.
        var client = InstalledWith([.. Enumerable.Range(1, 20).Select(next => new[] { next, next }), []]);
        List<LoadResult> results = [];

        client.Main.LoadAsset("0", Client.Into(results.Add));

        // Looked at without stepping the loop, so the refusal must be given inside the call
        // itself.
        Assert.Equal(0, client.Main.LoadWaitingTaskCount);
        Assert.Equal(LoadResourceStatus.DependencyError, Assert.Single(results).Status);
        // From asset 12 there are 8 doublings to the last one, or 256 paths, and such a load is
        // still accepted.
        Assert.Equal("x", client.Text("12"));
    }

    [Fact]
    public void A_diamond_of_dependencies_in_one_package_is_loaded_and_freed()
    {
        var client = InstalledWith([
            [1, 2],
            [3],
            [3],
            [],
        ]);
        // Asset 3 is needed by both 1 and 2 but pooled once, which makes four assets from one
        // package. It becomes free only after both have let go of it.
        var top = client.Load("0").Value!;
        Assert.Equal((4, 1), Pooled(client));
        client.Main.UnloadAsset(top);
        AssertNothingLeft(client);
    }

    [Fact]
    public void An_unknown_load_type_fails_every_time_it_is_asked_for()
    {
        var client = InstalledWith(
            [
                [],
            ],
            loadType: 7
        );
        var expected = new LoadResult(LoadResourceStatus.AssetError, null, "Resource load type '7' is not supported.");
        // The second load shows that the first failure left nothing behind that would change the
        // answer.
        Assert.Equal([expected, expected], [client.Load("0"), client.Load("0")]);
        AssertNothingLeft(client);
    }

    [Fact]
    public void A_load_that_cannot_succeed_says_why_and_holds_nothing()
    {
        var client = Start();
        // The check only makes the list known. The update of group g then fetches RAW, A and C,
        // which leaves B known but not ready.
        client.Check(
            Publish(
                1,
                Binary("raw", "raw") with
                {
                    Groups = ["g"],
                },
                A with
                {
                    Groups = ["g"],
                },
                B,
                Package("pc", "C", "c") with
                {
                    Groups = ["g"],
                }
            )
        );
        client.Update("g");

        Assert.Equal(new(LoadResourceStatus.NotExist, null, "Can not load asset 'X'."), client.Load("X"));
        Assert.Equal(new(LoadResourceStatus.NotReady, null, "Can not load asset 'B'."), client.Load("B"));
        Assert.Equal(
            new(LoadResourceStatus.TypeError, null, "Can not load asset 'RAW' which is a binary asset."),
            client.Load("RAW")
        );
        Assert.Equal(
            new(LoadResourceStatus.DependencyError, null, "Can not load dependency asset 'B' when load asset 'A'."),
            client.Load("A")
        );
        Assert.Equal(
            new(LoadResourceStatus.NotExist, null, "Can not load binary 'X' which is not exist."),
            client.LoadBinary("X")
        );
        // B is a package and also not ready; the answer shows that readiness is tested before the
        // type.
        Assert.Equal(
            new(LoadResourceStatus.NotReady, null, "Can not load binary 'B' which is not ready."),
            client.LoadBinary("B")
        );
        Assert.Equal(
            new(LoadResourceStatus.TypeError, null, "Can not load binary 'C' which is not a binary asset."),
            client.LoadBinary("C")
        );
        // C is ready and holds text, so asking for a type it cannot give ends in AssetError and
        // not in TypeError, which is the answer for mixing up binaries and assets.
        Assert.Equal(LoadResourceStatus.AssetError, client.Load("C", typeof(SceneObject)).Status);
        Assert.Equal(LoadResourceStatus.AssetError, client.Load("C", typeof(Uri)).Status);
        // The callbacks here handle success only, and the refusal arrives as an exception.
        var raised = Assert.Throws<FrameworkException>(() =>
            client.Main.LoadScene("RAW", new LoadSceneCallbacks((_, _, _) => { }))
        );
        Assert.Equal("Can not load scene asset 'RAW' which is a binary asset.", raised.Message);
        AssertNothingLeft(client);
    }

    [Fact]
    public void A_callback_that_throws_does_not_jam_the_loader()
    {
        var client = Installed(B);
        var throwing = new LoadAssetCallbacks((_, _, _, _) => throw new InvalidOperationException("game bug"));
        // Once when the asset is read, and once when it comes from the pool.
        for (var i = 0; i < 2; i++)
            Assert.Contains("game bug", client.AwaitError(() => client.Main.LoadAsset("B", throwing)));
        Assert.Equal("b", client.Text("B"));
        // Checked directly, since AssertNothingLeft demands an empty error log and this test
        // causes errors and keeps its assets loaded.
        Assert.Equal((0, 3), (client.Main.LoadWaitingTaskCount, client.Main.LoadFreeAgentCount));
    }

    [Fact]
    public void While_playing_a_load_downloads_what_it_needs_and_no_more()
    {
        var client = Start(ResourceMode.UpdatableWhilePlaying);
        client.Check(Publish(1, A, B, Binary("raw", "raw")));
        // Drops the requests made for the version list, so that those counted below come from the
        // loads alone.
        Server.TakeRequests();

        Assert.Equal("a", client.Text("A"));
        // Unlike an asset, a binary that is missing is not fetched by asking for it, as the list
        // of requests below confirms.
        Assert.Equal(LoadResourceStatus.NotReady, client.LoadBinary("RAW").Status);

        // Sorted, because the order in which the two downloads start is not part of the promise.
        Assert.Equal([UrlOf(A), UrlOf(B)], Server.TakeRequests().Order());
        // A new client finds A and B on disk and misses only the raw binary, so the downloads were
        // recorded for later runs.
        Assert.Equal(1, Start().Check().Updates);
    }

    [Fact]
    public void While_playing_loads_whose_downloads_a_disk_fault_stopped_fail_with_its_cause_and_later_ones_fetch_again()
    {
        var client = Start(ResourceMode.UpdatableWhilePlaying);
        client.Check(Publish(1, Package("pc", "C", "c") with { FileSystem = "box" }, B with { FileSystem = "box" }));
        var box = Path.Join(Data, "box.dat");
        // A folder in the place of the container file makes it impossible to open that file for
        // writing.
        Directory.CreateDirectory(box);
        List<LoadResult> loads = [];
        client.Main.LoadAsset("B", Client.Into(loads.Add));
        client.Main.LoadAsset("C", Client.Into(loads.Add));
        client.Loop.StepUntil(() => loads.Count == 2);

        // The first download that meets the fault stops the other, and both loads end with that fault.
        Assert.All(loads, load => Assert.Equal(LoadResourceStatus.NotReady, load.Status));
        // Keeps what follows the first colon and space, because the text before it may differ from
        // load to load. Both must be left with one and the same cause, which names the blocked
        // path.
        var causes = loads.Select(load => load.Message![(load.Message!.IndexOf(": ", StringComparison.Ordinal) + 2)..]);
        Assert.Contains(box, Assert.Single(causes.Distinct()));

        // With the fault gone, a new load must start a fresh download and not repeat the stored
        // failure.
        Directory.Delete(box);
        Assert.Equal("c", client.Text("C"));
    }

    [Fact]
    public void After_an_update_new_loads_get_new_content_and_holders_keep_theirs()
    {
        new ContentBuild(1, [A, B]).ShipReadOnly(Streaming);
        var client = Installed(A, B);
        var (oldA, oldB) = (client.Load("A").Value!, (TextAsset)client.Load("B").Value!);

        client.Main.SetResourceMode(ResourceMode.Updatable);
        client.Sync(Publish(2, A, Package("pb", "B", "new b")));
        var (newA, newB) = (client.Load("A").Value!, (TextAsset)client.Load("B").Value!);

        Assert.Equal(("b", "new b"), (oldB.Text, newB.Text));
        // A itself is the same in both versions, but it needs B, so it has to be loaded anew to go
        // with the new B.
        Assert.NotSame(oldA, newA);
        // Old and new objects are held separately, so all four have to be returned before the
        // pools can empty.
        Array.ForEach([oldA, oldB, newA, newB], client.Main.UnloadAsset);
        AssertNothingLeft(client);
    }

    [Fact]
    public void Templates_and_scenes_come_out_of_packages()
    {
        var client = Installed(
            Package("forms", "Form.ktemplate", Json("Form", "Button")),
            Package("levels", "Level.kscene", Json("Level", "Tree"), "Form.ktemplate")
        );
        IAssetSource source = client.Main;

        // Success and failure both lead to done, so an error text would come back as the result
        // and fail the type check below.
        var form = client.Await<object>(done =>
            source.RequestAsset("Form.ktemplate", typeof(SceneObject), 0, done, done)
        );
        Assert.NotNull(Assert.IsType<SceneObject>(form).FindChild("Button"));
        source.ReturnAsset(form);
        // Asking again for a scene that is already loaded must succeed too, with null standing for
        // no error.
        for (var i = 0; i < 2; i++)
            Assert.Null(client.Await<string?>(done => source.RequestScene("Level.kscene", 0, () => done(null), done)));
        Assert.NotNull(SceneObject.Find("Tree"));

        Assert.Equal(
            "data",
            client.Await<object?>(done => client.Main.UnloadScene("Level.kscene", new((_, data) => done(data)), "data"))
        );
        Assert.Null(SceneObject.Find("Tree"));
        // The single unload above ended both requests, so a second one finds no scene and throws.
        var again = Assert.Throws<FrameworkException>(() =>
            client.Main.UnloadScene("Level.kscene", new((_, _) => { }))
        );
        Assert.Equal("Can not find asset of scene 'Level.kscene'.", again.Message);
        AssertNothingLeft(client);
    }

    [Fact]
    public void The_editor_mode_loads_loose_files_and_sees_edits()
    {
        Directory.CreateDirectory(Path.Join(Streaming, "Assets"));
        File.WriteAllText(Path.Join(Streaming, "Assets/note.txt"), "first");
        File.WriteAllText(Path.Join(Streaming, "Assets/Form.ktemplate"), Json("Form", "Button"));
        // Lies outside the streaming folder, as the target of the last assertion.
        File.WriteAllText(Path.Join(Folder, "secret"), "secret");
        var client = Start(setup: _ => ComponentRegistry.Require<FrameworkCore>().EditorResourceMode = true);

        Assert.Equal("first", client.Text("Assets/note.txt"));
        Assert.IsType<SceneObject>(client.Load("Assets/Form.ktemplate").Value);
        // Changed while the client runs, so the next load has to read the file again and not
        // answer from a pool.
        File.WriteAllText(Path.Join(Streaming, "Assets/note.txt"), "second");
        Assert.Equal("second", client.Text("Assets/note.txt"));
        Assert.Equal(Bytes("second"), client.LoadBinary("Assets/note.txt").Value);
        Assert.Equal(LoadResourceStatus.NotExist, client.Load("Assets/absent").Status);
        // A name that climbs out of the folder with two dots is answered like one that does not
        // exist.
        Assert.Equal(LoadResourceStatus.NotExist, client.LoadBinary("../secret").Status);
    }
}
