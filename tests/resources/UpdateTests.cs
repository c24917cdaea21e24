/*
 * Publishes small releases, brings a client up to date with them and checks the resulting counts,
 * requests, files and read-write list. A typical test runs Publish, Start, Check (which moves and
 * removes stored copies and counts what to fetch) and Update (which downloads); Sync does the
 * round in one call. The Data folder outlives a client, so a further Start in the same test acts
 * as a restart on an existing install. Later tests damage, block or interrupt the install, and
 * Snapshot, Restore and Common rebuild the files of a given moment.
 */
using System.IO.Compression;
using Kelvane.Engine;
using Kelvane.Framework;
using Kelvane.Framework.Downloads;
using Kelvane.Resources.Events;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Storage;
using Kelvane.Testing;

namespace Kelvane.Resources.Tests;

public sealed class UpdateTests : World
{
    /// <summary>
    /// Second picks entries from here by position, First[0] and First[3], so reordering them
    /// changes which copy counts as unchanged and which as moved.
    /// </summary>
    private static readonly ContentResource[] First =
    [
        Binary("same", "same") with
        {
            Groups = ["g"],
        },
        Binary("changed", "old"),
        Binary("deep/dropped", "dropped"),
        Binary("moved", "moved"),
        Binary("shipped", "old"),
    ];

    /// <summary>
    /// Has to be declared after First, as static initializers run in textual order and this one
    /// reads First. Compared with First it keeps same, gives changed and shipped new bytes of equal
    /// length, puts moved into the container box, drops deep/dropped and adds added.
    /// </summary>
    private static readonly ContentResource[] Second =
    [
        First[0],
        Binary("changed", "new") with
        {
            Groups = ["g"],
        },
        First[3] with
        {
            FileSystem = "box",
        },
        Binary("shipped", "new"),
        Binary("added", "added") with
        {
            FileSystem = "box",
        },
    ];

    /// <summary>
    /// Reads through the first asset name, so a resource passed here needs at least one asset. The
    /// bytes may come from a loose file, a container or the read-only folder.
    /// </summary>
    private static void AssertHolds(Client client, ContentResource[] resources) =>
        Assert.All(resources, resource => Assert.Equal(resource.Bytes, client.Read(resource.Assets[0].Name)));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_release_fetches_only_what_changed(bool restart)
    {
        // The read-only folder ships the bytes of the second release, so the first one still has
        // to store its own copy of shipped in Data. Once the second arrives, that stored copy is
        // removed and nothing is fetched for it.
        new ContentBuild(1, [Second[3]]).ShipReadOnly(Streaming);
        var client = Installed(First);
        // The folder deep is shared: the client keeps deep/dropped in it and the player the empty
        // deep/mine. It therefore has to stay when the client's file goes.
        string[] playerFolders = ["shots", "deep/mine", "empty/and/deep"];
        foreach (var folder in playerFolders)
            Directory.CreateDirectory(Path.Join(Data, folder));
        var release = Publish(2, Second);
        if (restart)
            client = Start();
        else
            client.Main.SetResourceMode(ResourceMode.Updatable);
        Assert.Equal(1 << 20, client.Main.GenerateReadWriteVersionListLength);

        // The copy moved goes into box. Removed are the old changed, deep/dropped and the stored
        // shipped, and the updates are the new changed and added.
        Assert.Equal(new Counts(Moved: 1, Removed: 3, Updates: 2), client.Check(release));
        var all = client.Main.GetResourceGroup()!;
        // Lengths are of the plain bytes: same 4, changed 3, moved 5, shipped 3 and added 5 make
        // 20. Without changed and added, which are still to be fetched, 12 are ready, and 12 / 20
        // is 0.6.
        Assert.Equal(
            (5, 3, 20L, 12L, 0.6f, false),
            (all.TotalCount, all.ReadyCount, all.TotalLength, all.ReadyLength, all.Progress, all.Ready)
        );
        // Only the second release puts changed into g, next to same: 4 + 3 = 7.
        Assert.Equal(7, client.Main.GetResourceGroup("g")!.TotalLength);
        Assert.Equal(HasAssetResult.NotReady, client.Main.HasAsset("CHANGED"));
        // Empties the request log, so that the comparison after the update sees the two downloads
        // and not the earlier requests of the install and the check.
        Server.TakeRequests();
        Assert.True(client.Update());

        Assert.Equal([UrlOf(Second[4]), UrlOf(Second[1])], Server.TakeRequests().Order());
        AssertHolds(client, Second);
        Assert.Equal(HasAssetResult.NotExist, client.Main.HasAsset("DEEP/DROPPED"));
        Assert.Equal(["ContentList.dat", "ContentVersion.dat", "box.dat", "changed.dat", "same.dat"], FilesIn(Data));
        // The player's empty folders stay; the client's own emptied ones go.
        Assert.Equal(
            ["deep", "deep/mine", "empty", "empty/and", "empty/and/deep", "shots"],
            Directory
                .GetDirectories(Data, "*", SearchOption.AllDirectories)
                .Select(path => Path.GetRelativePath(Data, path))
                .Order()
        );
        Assert.Empty(client.Loop.Errors);
    }

    /// <summary>
    /// Name and bytes stay the same and only the container changes, so the check takes the bytes
    /// out of box itself: one moved, none removed, none to fetch. With no member left, box.dat goes
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(null, "a.dat")]
    [InlineData("other", "other.dat")]
    public void A_resource_leaves_its_container_without_a_download(string? container, string file)
    {
        Installed(Binary("a", "content") with { FileSystem = "box" });
        var client = Start();
        Assert.Equal(
            new Counts(1, 0, 0),
            client.Check(Publish(2, Binary("a", "content") with { FileSystem = container }))
        );
        Assert.Equal(["ContentList.dat", "ContentVersion.dat", file], FilesIn(Data));
        // A restart shows that the new place was recorded, as the check then finds nothing left to
        // move, remove or fetch.
        client = Start();
        Assert.Equal(new Counts(0, 0, 0), client.Check());
        Assert.Equal("content", client.Text("A"));
    }

    /// <summary>
    /// Both variants are in one release under the same name, and the client's own variant decides
    /// which it wants. Changing it makes the stored copy one to remove and the other variant one to
    /// fetch, though the release is the same.
    /// </summary>
    [Fact]
    public void Another_variant_replaces_the_stored_one()
    {
        var release = Publish(
            1,
            Binary("a", "en") with
            {
                Variant = "en-us",
            },
            Binary("a", "zh") with
            {
                Variant = "zh-cn",
            }
        );
        Start(variant: "en-us").Sync(release);
        var client = Start(variant: "zh-cn");
        Assert.Equal(new Counts(0, 1, 1), client.Sync(release));
        Assert.Equal("zh", client.Text("A"));
        Assert.DoesNotContain("a.en-us.dat", FilesIn(Data));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Odd_names_and_empty_files_arrive_over_http_and_from_a_folder(bool http)
    {
        // The first name has characters that a URI would cut off or decode if they were not
        // escaped. Compress is off for the empty resources so that the served file itself has no
        // bytes, while a gzip stream of nothing would still have a header and a trailer.
        ContentResource[] resources =
        [
            Binary("a b/c#d%2e é", "odd"),
            Binary("empty", "") with
            {
                Compress = false,
            },
            Binary("boxed", "") with
            {
                Compress = false,
                FileSystem = "box",
            },
        ];
        var release = Publish(1, resources);
        var client = Start(setup: main => main.UpdatePrefixUri = http ? Server.Address + "/" : Served);
        client.Sync(release);
        AssertHolds(client, resources);
    }

    [Fact]
    public void Groups_update_one_at_a_time_and_report_each_download()
    {
        var a = Binary("a", "alpha") with { Groups = ["early"] };
        var client = Start();
        client.Check(Publish(1, a, Binary("b", "beta")));
        var starts = client.Record<ResourceUpdateStartEventArgs, UpdateStart>();
        var changes = client.Record<ResourceUpdateChangedEventArgs, UpdateChanged>();
        var successes = client.Record<ResourceUpdateSuccessEventArgs, UpdateSuccess>();

        var result = client.Await<bool>(done =>
        {
            client.Main.UpdateResources("early", (group, result) => done(result && group.Ready));
            // Called while early is still being updated, so it has to be refused. If it were
            // accepted, its callback could end the wait with false.
            var refusal = Assert.Throws<FrameworkException>(() => client.Main.UpdateResources((_, _) => done(false)));
            Assert.Equal("There is already a resource group 'early' being updated.", refusal.Message);
        });

        Assert.True(result);
        var (path, uri, zipLength) = (
            Data.Replace('\\', '/') + "/a.dat",
            Server.Address + UrlOf(a),
            new BuiltResource(a).Served.Length
        );
        // The recorded events are compared before the next Update, which would add those of b. The
        // zip length is that of the served file, while the 5 in the success event is the length of
        // alpha.
        Assert.Equal([new UpdateStart("a.dat", path, uri, 0, zipLength, 0)], starts);
        Assert.Equal(new UpdateChanged("a.dat", path, uri, zipLength, zipLength), changes[^1]);
        Assert.Equal([new UpdateSuccess("a.dat", path, uri, 5, zipLength)], successes);
        // Updating early leaves b as the one candidate. Once it is fetched too, a further update
        // has nothing to do and throws.
        Assert.Equal(1, client.Main.UpdateCandidateCount);
        Assert.True(client.Update());
        Assert.Equal(
            "You can not use UpdateResources at this time.",
            Assert.Throws<FrameworkException>(() => client.Update()).Message
        );
    }

    /// <summary>
    /// Apart from missing, each fault serves zeros of a length that trips one check: a byte short,
    /// a byte too long, or the right length with the wrong content. The altered plain case is
    /// served uncompressed, so it is the plain hash that reports it and not the zip hash.
    /// </summary>
    [Theory]
    [InlineData("short", "Resource zip length error, need '")]
    [InlineData("long", "When download update, downloaded length is larger than zip length, need '")]
    [InlineData("altered", "Resource zip hash code error, need '")]
    [InlineData("altered plain", "Resource hash code error, need '")]
    [InlineData("missing", "HTTP 404")]
    public void A_bad_download_is_tried_four_times_and_costs_the_others_nothing(string fault, string message)
    {
        var bad = Binary("bad", "never arrives") with { Compress = fault != "altered plain" };
        var release = Publish(1, Binary("a", "a"), Binary("b", "b"), bad);
        var length = new BuiltResource(bad).Served.Length;
        if (fault == "missing")
            File.Delete(Served + UrlOf(bad));
        else
            Serve(
                UrlOf(bad),
                new byte[
                    fault switch
                    {
                        "short" => length - 1,
                        "long" => length + 1,
                        _ => length,
                    }
                ]
            );
        var client = Start();
        var failures = client.Record<ResourceUpdateFailureEventArgs, UpdateFailure>();
        client.Check(release);

        Assert.False(client.Update());

        // RetryCount is 0 for the first try, so 3 retries make four failures before the resource
        // is given up.
        Assert.Equal([(0, 3), (1, 3), (2, 3), (3, 3)], failures.Select(e => (e.RetryCount, e.TotalRetryCount)));
        Assert.All(failures, failure => Assert.StartsWith(message, failure.ErrorMessage));
        Assert.Equal(["ContentList.dat", "ContentVersion.dat", "a.dat", "b.dat"], FilesIn(Data));
        Assert.Equal(["a", "b"], RecordedNames());

        // Clear drops the altered reply, and Publish writes the file that the missing case
        // deleted. The next client then asks for bad alone, as a and b are recorded and the
        // release list it holds still fits.
        Replies.Clear();
        new ContentBuild(1, [bad]).Publish(Served, replacesAnyVersion: true);
        Server.TakeRequests();
        Start().Sync(release);
        Assert.Equal([UrlOf(bad)], Server.TakeRequests());
    }

    /// <summary>
    /// The load asks for bad while g is being updated, so both downloads run side by side. All four
    /// tries of bad have failed by the time the group answers, and the answer is still true because
    /// g holds only member.
    /// </summary>
    [Fact]
    public void A_group_answers_for_its_own_resources_whatever_fails_beside_it()
    {
        var bad = Package("bad", "Bad", "never arrives");
        var member = Binary("member", "member") with { Groups = ["g"] };
        var release = Publish(1, member, bad);
        Serve(UrlOf(bad), new byte[new BuiltResource(bad).Served.Length - 1]);
        var client = Start(ResourceMode.UpdatableWhilePlaying);
        var failures = client.Record<ResourceUpdateFailureEventArgs, UpdateFailure>();
        client.Check(release);
        List<LoadResult> loads = [];

        var result = client.Await<bool>(done =>
        {
            client.Main.LoadAsset("Bad", Client.Into(loads.Add));
            client.Main.UpdateResources("g", (_, result) => done(result));
        });

        Assert.True(result);
        Assert.Equal(4, failures.Count);
        // The load of Bad has had neither a success nor a failure yet. The update of all resources
        // then takes in bad and so answers false.
        Assert.Empty(loads);
        Assert.False(client.Update());
    }

    /// <summary>
    /// One client goes through three updates, as a failed one leaves the resource to be asked for
    /// again. A folder named box.dat keeps the container from being created, and deleting that
    /// folder is all the last update needs.
    /// </summary>
    [Fact]
    public void Without_a_server_address_or_a_usable_container_the_group_answers_false()
    {
        var client = Start();
        client.Check(Publish(1, Binary("a", "a") with { FileSystem = "box" }));
        client.Main.UpdatePrefixUri = null;
        Assert.False(client.Update());

        client.Main.UpdatePrefixUri = Server.Address;
        Directory.CreateDirectory(Path.Join(Data, "box.dat"));
        Assert.False(client.Update());

        Directory.Delete(Path.Join(Data, "box.dat"));
        Assert.True(client.Update());
        Assert.Empty(client.Loop.Errors);
    }

    [Fact]
    public void Shutting_down_records_what_finished_and_ends_what_did_not()
    {
        var stuck = Binary("stuck", "stuck");
        // Holds the reply until the request is aborted, so this download cannot finish while the
        // update runs.
        Replies[UrlOf(stuck)] = context => Task.Delay(Timeout.Infinite, context.RequestAborted);
        var client = Start();
        client.Check(Publish(1, stuck, Binary("a", "a")));
        client.Main.UpdateResources((_, _) => Assert.Fail("It must not complete."));
        client.Loop.StepUntil(() => client.Main.HasAsset("A") == HasAssetResult.BinaryOnDisk);
        // The copy of a can be loaded but is not recorded yet, as the list is written when the
        // downloads stop. Setting the mode below ends the update and so brings a into the list.
        Assert.Empty(RecordedNames());

        client.Main.SetResourceMode(ResourceMode.Updatable);

        Assert.Equal(["a"], RecordedNames());
        Assert.Equal(3, ModuleRegistry.Get<DownloadManager>().FreeAgentCount);
    }

    /// <summary>Copies that change between the two releases and keep their length, loose and in a container.</summary>
    private static readonly (ContentResource[] Old, ContentResource[] New) SameLengths = (
        [
            Binary("loose", "one"),
            Binary("boxed", "one") with
            {
                FileSystem = "box",
            },
            Binary("kept", "kept") with
            {
                FileSystem = "box",
            },
        ],
        [
            Binary("loose", "two"),
            Binary("boxed", "two") with
            {
                FileSystem = "box",
            },
            Binary("kept", "kept") with
            {
                FileSystem = "box",
            },
            Binary("added", "added"),
        ]
    );

    [Theory]
    [ImmutableFileData(UnwritableFile.Immutable)]
    [InlineData(UnwritableFile.StagingFolder)]
    public void A_list_that_cannot_be_written_stops_the_check_before_any_copy_changes(string fault)
    {
        // Old and new bytes have the same length, so a list that vouches for the wrong ones is not
        // given away by a length; only the hash differs.
        var (old, @new) = SameLengths;
        Installed(old);
        var installed = Snapshot();
        var release = Publish(2, @new);
        var client = Start();
        // The release list is stored before the fault begins, so what fails below is the write of
        // the read-write list inside the check.
        Assert.Null(client.UpdateList(release));
        using (Unwritable(fault))
        {
            var error = client.AwaitError(() => client.Main.CheckResources((_, _, _, _, _) => Assert.Fail("No.")));

            Assert.Matches(
                @"^FrameworkException: Generate read write version list exception 'Access to the path '.*/ContentList\.dat(\.staging)?' is denied\.'\.$",
                error
            );
            Assert.Equal(WithoutVersionList(installed), WithoutVersionList(Snapshot()));
        }

        client = Start();
        client.Sync(release);
        AssertHolds(client, @new);
        ListedCopies.AssertVouchOnlyForTheirBytes(Data);
        Server.TakeRequests();
        client = Start();
        // Release 3 brings the old bytes back, so loose and boxed have to be fetched again while
        // kept is not. A list that still vouched for the first copies would wrongly skip those two
        // downloads.
        client.Sync(Publish(3, old));
        AssertHolds(client, old);
        Assert.Equal(
            [UrlOf(old[1]), UrlOf(old[0])],
            Server.TakeRequests().Where(path => !path.StartsWith("/ContentVersion")).Order()
        );
        ListedCopies.AssertVouchOnlyForTheirBytes(Data);
        Assert.Empty(client.Loop.Errors);
    }

    [Theory]
    [ImmutableFileData(UnwritableFile.Immutable)]
    [InlineData(UnwritableFile.StagingFolder)]
    public void A_list_that_cannot_be_written_after_the_downloads_fails_the_update_with_its_cause(string fault)
    {
        Installed(Binary("a", "a"));
        var client = Start();
        // The check runs while the list can still be written, which leaves the write at the end of
        // the update as the one that fails.
        client.Check(Publish(2, Binary("a", "a"), Binary("b", "b")));
        var failures = client.Record<ResourceUpdateFailureEventArgs, UpdateFailure>();
        var successes = client.Record<ResourceUpdateSuccessEventArgs, UpdateSuccess>();
        using (Unwritable(fault))
        {
            var outcome = client.UpdateOutcome();

            // The copy is in place and loadable; only the list cannot say so.
            Assert.False(outcome.Succeeded);
            Assert.StartsWith("Generate read write version list exception 'Access to the path '", outcome.FirstFailure);
            Assert.Equal("b.dat", Assert.Single(successes).Name);
            // A list that cannot be written is no failure of a resource: b has its success event
            // and no failure event is sent. The cause arrives through the outcome and as one error
            // of the loop.
            Assert.Empty(failures);
            Assert.Equal([outcome.FirstFailure!], client.Loop.Errors);
            Assert.Equal("b", client.Text("B"));
            Assert.Equal(["a"], RecordedNames());
        }

        // The list names b as unsettled, so its copy is removed and fetched again.
        client = Start();
        Assert.Equal(new Counts(0, 1, 1), client.Sync(Publish(3, Binary("a", "a"), Binary("b", "b"))));
        Assert.Equal(["a", "b"], RecordedNames());
    }

    /// <summary>The files of the install, without the remote list and the fault's own files.</summary>
    private static Dictionary<string, byte[]> WithoutVersionList(Dictionary<string, byte[]> files) =>
        files
            .Where(file => !file.Key.StartsWith("ContentVersion.dat") && !file.Key.Contains(".staging/"))
            .ToDictionary();

    /// <summary>
    /// The fault lasts until the result is disposed, so only the steps that must fail belong inside
    /// the using block.
    /// </summary>
    private UnwritableFile Unwritable(string fault) =>
        new(Path.Join(Data, ResourcePaths.LocalVersionListFileName), fault);

    /// <remarks>
    /// A moment is what a kill would leave: the files after any frame, after any finished download (the list is
    /// rewritten only when the downloads stop), and inside the check, with a list that names only what stays, before
    /// or after the copies were removed and moved, as a client that did not name unsettled copies left it.
    /// </remarks>
    [Fact]
    public void The_files_as_they_are_at_any_moment_of_two_installs_vouch_for_no_other_bytes_and_lead_to_a_whole_install()
    {
        // Adds a resource whose bytes change at equal length inside a container of the same name,
        // a case that First and Second do not have.
        ContentResource[] first = [.. First, Binary("boxed", "one") with { FileSystem = "box" }];
        ContentResource[] second = [.. Second, Binary("boxed", "two") with { FileSystem = "box" }];
        List<(Dictionary<string, byte[]> Files, VersionInformation Release, ContentResource[] Content)> moments = [];
        foreach (var (version, content) in new[] { (1, first), (2, second) })
        {
            var release = Publish(version, content);
            var client = Start();
            var before = Snapshot();
            // Stores the release and content of the current pass with the files, as that is what a
            // client started on these files is later asked to finish.
            void Take() => moments.Add((Snapshot(), release, content));
            client.Loop.Loop.AddCallback(Engine.FrameStage.Events, Take);
            client.Main.Module.ResourceUpdateSuccess += (_, _) => Take();
            client.Check(release);
            // The first pass starts without a list and skips this. The second takes the entries
            // common to the old and new lists and puts them over the files from before the check
            // and over those from after it.
            if (before.TryGetValue("ContentList.dat", out var oldList))
            {
                var after = Snapshot();
                var staying = Common(oldList, after["ContentList.dat"]);
                moments.Add((new(before) { ["ContentList.dat"] = staying }, release, content));
                moments.Add((new(after) { ["ContentList.dat"] = staying }, release, content));
            }
            Assert.True(client.Update());
        }
        var rollback = Publish(3, first);

        // Many frames change nothing, so equal sets of files, told by name and CRC, are tried
        // once. The minimum of ten keeps the test from passing on hardly any moments.
        var distinct = moments
            .DistinctBy(m =>
                string.Join(m.Release.ToString(), m.Files.Select(f => $"{f.Key}{BuiltResource.Crc(f.Value)}"))
            )
            .ToList();
        Assert.True(distinct.Count >= 10);
        foreach (var (files, release, content) in distinct)
        {
            Restore(files);
            ListedCopies.AssertVouchOnlyForTheirBytes(Data);
            var client = Start();
            client.Sync(release);
            AssertHolds(client, content);
            Assert.Empty(client.Loop.Errors);
            if (release.InternalResourceVersion == 1)
                continue;
            // Killed during the update, then offered the first release's bytes again as the newest.
            Restore(files);
            client = Start();
            client.Sync(rollback);
            AssertHolds(client, first);
            Assert.Empty(client.Loop.Errors);
        }
    }

    /// <summary>
    /// Stops the client before the folder is replaced, so that it does not hold or write files
    /// there. Data has to exist, or the delete throws. Empty folders do not come back, as a
    /// snapshot holds only files.
    /// </summary>
    private void Restore(Dictionary<string, byte[]> files)
    {
        Stop();
        Directory.Delete(Data, recursive: true);
        foreach (var (name, bytes) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Join(Data, name))!);
            File.WriteAllBytes(Path.Join(Data, name), bytes);
        }
    }

    /// <summary>A read-write list of the entries that both lists name alike, in the first one's order.</summary>
    private static byte[] Common(byte[] list, byte[] other)
    {
        var serializer = new ReadWriteVersionListSerializer().WithBuiltinFormats();
        // Each pair is an entry and its container name, so a copy that went from a loose file into
        // box differs between the lists and drops out.
        var kept = Entries(list).Intersect(Entries(other)).ToList();
        // Containers refer to members by position, and positions shift when entries drop out: if
        // entries 0 and 2 stay, the second becomes 1. The index is therefore taken over kept and
        // not over the old list.
        var fileSystems = kept.Index()
            .Where(entry => entry.Item.FileSystem is not null)
            .GroupBy(
                entry => entry.Item.FileSystem!,
                (name, members) => new VersionList.FileSystem(name, [.. members.Select(member => member.Index)])
            );
        var written = new MemoryStream();
        Assert.True(
            serializer.Serialize(
                written,
                new LocalVersionList([.. kept.Select(entry => entry.Resource)], [.. fileSystems])
            )
        );
        return written.ToArray();

        IEnumerable<(LocalVersionList.Resource Resource, string? FileSystem)> Entries(byte[] bytes)
        {
            var parsed = serializer.Deserialize(new MemoryStream(bytes));
            // Turns member positions into a lookup from position to container name. A loose
            // resource is not in it and gets null, and a position listed in two containers would
            // make ToDictionary throw.
            var containers = parsed
                .FileSystems.SelectMany(fileSystem =>
                    fileSystem.ResourceIndexes.Select(index => (index, fileSystem.Name))
                )
                .ToDictionary();
            return parsed.Resources.Select((resource, index) => (resource, containers.GetValueOrDefault(index)));
        }
    }

    /// <summary>
    /// The number is how many of the two resources are fetched again. A damaged copy costs one, a
    /// lost or unreadable list costs both, as nothing vouches for the copies any more, and a list
    /// or backup that is still good costs none.
    /// </summary>
    [Theory]
    [InlineData("a.dat", "deleted", 1)]
    [InlineData("a.dat", "cut", 1)]
    [InlineData("box.dat", "deleted", 1)]
    [InlineData("box.dat", "cut", 1)]
    [InlineData("ContentList.dat", "deleted", 2)]
    [InlineData("ContentList.dat", "cut beside its backup", 0)]
    [InlineData("ContentList.dat", "empty", 2)]
    [InlineData("ContentList.dat", "random", 2)]
    [InlineData("ContentList.dat", "half", 2)]
    [InlineData("ContentList.dat", "hostile", 2)]
    [InlineData("ContentList.dat", "twice", 2)]
    [InlineData("ContentList.dat.bak", "random", 0)]
    public void A_damaged_install_is_repaired(string file, string damage, int updates)
    {
        ContentResource[] resources = [Binary("a", "alpha"), Binary("b", "beta") with { FileSystem = "box" }];
        var release = Publish(1, resources);
        Start().Sync(release);
        Stop();
        var path = Path.Join(Data, file);
        // This is where the hostile entry ../x leads, one folder above Data. Its content has to
        // survive, which shows that the client did not act on that name.
        var outside = Path.Join(Folder, "x.dat");
        File.WriteAllText(outside, "!");
        if (damage.EndsWith("backup"))
            File.Copy(path, path + ".bak");
        if (damage == "deleted")
            File.Delete(path);
        else
            File.WriteAllBytes(path, Damaged(File.ReadAllBytes(Path.Join(Data, "ContentList.dat")), damage));

        var client = Start();
        Assert.Equal(updates, client.Sync(release).Updates);
        AssertHolds(client, resources);
        Assert.Empty(client.Loop.Errors);
        Assert.Equal("!", File.ReadAllText(outside));
        Assert.False(File.Exists(Path.Join(Data, "ContentList.dat.bak")));
        Assert.Equal(["a", "b"], RecordedNames());
        ListedCopies.AssertVouchOnlyForTheirBytes(Data);
        // The warning names the damaged file itself, so for a damaged backup it is the backup's
        // path. A deleted list leaves nothing to set aside.
        if (file.StartsWith("ContentList") && damage is not ("deleted" or "cut beside its backup"))
        {
            var warning = Assert.Single(client.Loop.Entries, e => e.Level == LogLevel.Warning).Message;
            Assert.StartsWith($"'{path}' is set aside, as it is not a read-write version list: ", warning);
        }

        // The list passed in is ContentList.dat even when the backup is the file to damage, as no
        // backup exists then. Only the last arm reads the file at path, and drops its final 2
        // bytes.
        byte[] Damaged(byte[] list, string damage)
        {
            var random = new byte[list.Length];
            new Random(7).NextBytes(random);
            LocalVersionList.Resource Entry(string name) => new(name, null, "dat", 0, 1, 1);
            return damage switch
            {
                "empty" => [],
                "random" => random,
                "half" => list[..(list.Length / 2)],
                "hostile" => [.. "VLW"u8, .. ListEncoder.ReadOnly(new([Entry("../x")], []))[3..]],
                "twice" => [.. "VLW"u8, .. ListEncoder.ReadOnly(new([Entry("a"), Entry("a")], []))[3..]],
                _ => File.ReadAllBytes(path)[..^2],
            };
        }
    }

    /// <summary>
    /// With the container gone there is nothing to move the resource out of. Even the unchanged
    /// bytes of the old case then count as one removed and one to fetch, where an intact box would
    /// give one moved.
    /// </summary>
    [Theory]
    [InlineData("old")]
    [InlineData("new")]
    public void A_folder_in_place_of_a_recorded_container_does_not_block_the_check(string content)
    {
        Installed(Binary("a", "old") with { FileSystem = "box" });
        Stop();
        File.Delete(Path.Join(Data, "box.dat"));
        Directory.CreateDirectory(Path.Join(Data, "box.dat"));

        var client = Start();
        Assert.Equal(new Counts(0, 1, 1), client.Sync(Publish(2, Binary("a", content))));
        Assert.Equal(content, client.Text("A"));
    }

    /// <summary>
    /// If tidying went through the link, it could delete the empty folder outside Data. The last
    /// line looks through the link, so the link itself has to remain too.
    /// </summary>
    [Fact]
    public void Tidying_does_not_follow_links()
    {
        var outside = Directory.CreateDirectory(Path.Join(Folder, "outside", "empty"));
        Directory.CreateDirectory(Data);
        Directory.CreateSymbolicLink(Path.Join(Data, "link"), outside.Parent!.FullName);
        Installed(Binary("a", "a"));
        Assert.True(Directory.Exists(Path.Join(Data, "link", "empty")));
    }

    [Fact]
    public void A_gzip_bomb_is_stopped_as_list_as_resource_and_as_pack_entry()
    {
        var zipped = new MemoryStream();
        using (var gzip = new GZipStream(zipped, CompressionLevel.Optimal))
        {
            var zeros = new byte[1 << 20];
            for (var i = 0; i < 256; i++)
                gzip.Write(zeros);
        }
        // Taken after the 256 MiB of zeros were compressed, so that this work is not counted. The
        // figure covers the whole process, so whatever else runs meanwhile also counts towards the
        // 16 MiB.
        var before = GC.GetTotalAllocatedBytes();

        var (list, download, apply) = InstallFailures(zipped.ToArray(), 1000);

        Assert.InRange(GC.GetTotalAllocatedBytes() - before, 0, 16 << 20);
        // The 1001 shows that inflating stops at the first byte past the declared 1000 and does
        // not measure the whole stream.
        Assert.Equal("Latest version list length error, need '1000', downloaded '1001'.", list);
        Assert.Equal("Resource length error, need '1000', downloaded '1001'.", download);
        Assert.Equal("Resource length error, need '1000', applied '1001'.", apply);
    }

    /// <summary>
    /// Cutting 8 bytes takes off exactly the gzip trailer, its CRC-32 and length, so the plain
    /// bytes are all there and only the missing trailer gives it away. Cutting 5000 also loses
    /// compressed data.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(5000)]
    public void A_gzip_stream_cut_short_is_not_installed_as_list_as_resource_or_as_pack_entry(int cut)
    {
        var whole = Gzip(Plain);
        var (list, download, apply) = InstallFailures(whole[..^cut], Plain.Length);

        Assert.Matches("^Unable to decompress latest version list '.*ContentVersion.dat'.$", list);
        Assert.Matches("^Unable to decompress resource '.*a.dat'.$", download);
        Assert.Matches("^Unable to decompress resource '.*a.dat'.$", apply);
    }

    [Theory]
    [InlineData("whole", true)]
    [InlineData("two members", true)]
    [InlineData("cut in the trailer", false)]
    [InlineData("second member cut", false)]
    [InlineData("bytes after", false)]
    [InlineData("zeros after", false)]
    [InlineData("trailer altered", false)]
    [InlineData("header only", false)]
    [InlineData("empty", false)]
    public void Only_a_whole_gzip_stream_inflates(string form, bool inflates)
    {
        var whole = Gzip(Plain);
        // Gzip allows several members in a row, so the two parts split at byte 1234 have to give
        // all 200,000 bytes. Anything else after the end, a begun header or zeros, has to be
        // refused. The altered last byte belongs to the length in the trailer, and the first 10
        // bytes are the header alone.
        byte[] zipped = form switch
        {
            "whole" => whole,
            "two members" => [.. Gzip(Plain[..1234]), .. Gzip(Plain[1234..])],
            "cut in the trailer" => whole[..^3],
            "second member cut" => [.. Gzip(Plain[..1234]), .. Gzip(Plain[1234..])[..^8]],
            "bytes after" => [.. whole, 0x1f, 0x8b, 8],
            "zeros after" => [.. whole, 0, 0, 0, 0],
            "trailer altered" => [.. whole[..^1], (byte)(whole[^1] ^ 1)],
            "header only" => whole[..10],
            _ => [],
        };
        var zipPath = Path.Join(Folder, "zipped");
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(zipPath, zipped);
        var plain = new MemoryStream();

        var count = ResourceFiles.Inflate(zipPath, plain, Plain.Length);

        // Inflate returns the number of plain bytes, or null for a stream that is not whole. What
        // reached the output before a refusal is not checked.
        Assert.Equal(inflates ? Plain.Length : null, count);
        if (inflates)
            Assert.Equal(Plain, plain.ToArray());
    }

    /// <summary>Half noise, which the compressor stores, and half text, which it codes.</summary>
    private static byte[] Plain { get; } =
    [
        .. Enumerable.Range(0, 100_000).Select(i => (byte)((i * 2654435761L) >> 13)),
        .. Enumerable.Range(0, 100_000).Select(i => (byte)('a' + i % 7 * i % 26)),
    ];

    private static byte[] Gzip(byte[] plain)
    {
        var zipped = new MemoryStream();
        // Disposing the gzip stream writes the last block and the trailer, so it has to come
        // before ToArray, which still works on the closed MemoryStream.
        using (var gzip = new GZipStream(zipped, CompressionLevel.Optimal))
            gzip.Write(plain);
        return zipped.ToArray();
    }

    /// <summary>Serves a gzip stream, with its own length and CRC-32, as the version list, as a resource and in a pack.</summary>
    private (string? List, string Download, string Apply) InstallFailures(byte[] zipped, int length)
    {
        // Length and CRC describe the broken stream itself, so the checks on the zipped bytes pass
        // and the fault is met while inflating. The plain hash is just given as 1, so the expected
        // errors have to come before that hash is compared.
        var crc = BuiltResource.Crc(zipped);
        var release = PublishRaw(
            ListEncoder.Updatable(
                new("1", 1, [], [new("a", null, "dat", 4, length, 1, zipped.Length, crc, [])], [], [])
            )
        );
        Serve("/ContentVersion.00000001.dat", zipped);
        Serve("/a.00000001.dat", zipped);
        var pack = Path.Join(Folder, "pack");
        File.WriteAllBytes(
            pack,
            ListEncoder.Pack([new("a", null, "dat", 4, 0, length, 1, zipped.Length, crc)], zipped)
        );
        // Without retries each failure is reported once, which Assert.Single relies on below.
        var client = Start(setup: main => main.UpdateRetryCount = 0);
        var downloads = client.Record<ResourceUpdateFailureEventArgs, UpdateFailure>();
        var applies = client.Record<ResourceApplyFailureEventArgs, ApplyFailure>();

        // This version information points to the broken stream served as a list. The check that
        // follows uses release, whose list is good, so that the download and the pack can be tried
        // as well.
        var listError = client.UpdateList(new(false, "", 0, 1, "", length, 1, zipped.Length, crc));
        client.Check(release);
        Assert.False(client.Update());
        Assert.False(client.Apply(pack));

        Assert.Equal(["ContentList.dat", "ContentVersion.dat"], FilesIn(Data));
        Assert.Empty(RecordedNames());
        return (listError, Assert.Single(downloads).ErrorMessage, Assert.Single(applies).ErrorMessage);
    }

    /// <summary>The names of the copies that the read-write list vouches for, leaving out those it names as unsettled.</summary>
    private string[] RecordedNames()
    {
        // An entry with length 0 and a hash other than 0 is an unsettled one and is left out. One
        // with length 0 and hash 0 stays, and 0 is the CRC-32 of no bytes.
        using var file = File.OpenRead(Path.Join(Data, "ContentList.dat"));
        return
        [
            .. new ReadWriteVersionListSerializer()
                .WithBuiltinFormats()
                .Deserialize(file)
                .Resources.Where(r => r is not { Length: 0, HashCode: not 0 })
                .Select(r => r.Name),
        ];
    }

    // A partial download belongs to a worker thread, so stand in for it with rubbish.
    private Dictionary<string, byte[]> Snapshot() =>
        FilesIn(Data)
            .ToDictionary(
                name => name,
                name => name.EndsWith(".download") ? [1, 2, 3] : ReadShared(Path.Join(Data, name))
            );

    private static byte[] ReadShared(string path)
    {
        // The wide sharing lets a file be read while the client still has it open for writing.
        // ReadExactly throws if the file turns out shorter than the length just taken.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }
}
