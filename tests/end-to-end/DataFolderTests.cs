/*
 * Runs real clients against one data folder through what can interrupt an install: a rival client,
 * a kill, refused writes, a full disk and damaged copies. A test publishes a release, starts
 * clients on it, and compares the folder with the release through AssertInstalled, or with its
 * earlier state through Snapshot. Tests that stop an update midway finish with InstallNextRelease,
 * which shows that the next start cleans up what was left. A release has to be published before
 * the client that should install it starts, and the versions rise within a test.
 */
using Kelvane.Backend.Content;
using Kelvane.Desktop;
using Kelvane.Framework.Containers;
using Kelvane.Resources;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Storage;
using Kelvane.Testing;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// Real client processes on one data folder, and on a disk that fills up. Each ends with an install whose list and
/// copies hold exactly the release's bytes, or is refused with its cause on its last line.
/// </summary>
public sealed class DataFolderTests : StartupRig
{
    /// <summary>
    /// With sizes from Bulk, 30 resources come to 424,500 bytes, far more than the 64 KiB of free
    /// space in the full-disk test.
    /// </summary>
    private const int BulkCount = 30;

    private string SmallDisk => Path.Join(Path.GetDirectoryName(DataFolder)!, "small");

    private string Refusal =>
        $"kelvane: Another client is using the data folder '{DataFolder}'. Close it, or give this one another folder "
        + "with --data.";

    /// <summary>
    /// The launch data is written once for the whole test, before any client starts.
    /// </summary>
    public DataFolderTests() => File.WriteAllText(LaunchDataFile, LaunchData.ToJsonString());

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_client_on_the_folder_exits_at_once_and_the_first_completes(bool isFirstInstall)
    {
        var release = PublishRelease(1);
        if (!isFirstInstall)
        {
            Install(1);
            release = PublishRelease(2);
        }

        // The large frame count keeps this client alive, and so holding the folder, until the test
        // ends it.
        using var first = Client(DataFolder, frames: "100000");
        // Waiting for this line puts the second start in the middle of the first one's update,
        // when the folder is surely taken.
        first.WaitForLine("Start update resources...");
        using var second = Client(DataFolder);
        Assert.Equal(1, second.WaitForExit());
        Assert.Equal([Refusal], second.Errors);
        // No output at all shows that the refusal comes before the second client begins its start.
        Assert.Empty(second.Output);

        first.WaitForLine($"Entered {release.Version}");
        // Ending on request must still count as success, so the exit code is checked after the
        // terminate.
        first.Terminate();
        first.WaitForSuccess();
        AssertInstalled(release.Content);
    }

    [Fact]
    public void A_killed_client_leaves_the_folder_free_and_a_refused_one_touches_nothing()
    {
        var (version, content) = PublishRelease(1);
        using (var killed = Client(DataFolder, frames: "100000"))
        {
            killed.WaitForLine("Start update resources...");
            killed.Kill();
        }

        var before = Snapshot();
        // The test plays the other client by holding the lock file itself. FileMode.Open creates
        // nothing, so this also fails if the killed client left no lock file behind.
        using (new FileStream(Path.Join(DataFolder, "client.lock"), FileMode.Open, FileAccess.Read, FileShare.None))
        {
            using var refused = Client(DataFolder);
            Assert.Equal(1, refused.WaitForExit());
            Assert.Equal([Refusal], refused.Errors);
        }
        // Compared only once the stream is closed, because Snapshot reads the lock file too and
        // could not while it is held. The write times in it reveal a file rewritten with the same
        // bytes.
        Assert.Equal(before, Snapshot());

        Install(version);
        AssertInstalled(content);
    }

    // After an install the lock file is there already, and opens in a folder that no longer takes new files.
    [Theory]
    [ImmutableFileData(true)]
    [ImmutableFileData(false)]
    public void An_unwritable_data_folder_stops_the_client_at_once_with_its_path_and_stays_as_it_was(bool isFirstStart)
    {
        var (version, content) = PublishRelease(1);
        Directory.CreateDirectory(DataFolder);
        if (!isFirstStart)
            Install(version);
        var before = Snapshot();
        using (new ImmutableFile(DataFolder))
        {
            using var client = Client(DataFolder);
            Assert.Equal(1, client.WaitForExit());
            // On a first start creating the lock file is what fails. Later that file opens, and
            // only the attempt to create the probe file shows that the folder is closed to new
            // files.
            var refused = isFirstStart ? DataFolderLock.FileName : DataFolderLock.ProbeName;
            var denied = $"Access to the path '{Path.Join(DataFolder, refused)}' is denied.";
            Assert.Equal([$"kelvane: Cannot write to '{DataFolder}': {denied}"], client.Errors);
        }
        Assert.Equal(before, Snapshot());

        // With the folder writable again the same release must install, so the refused start left
        // nothing that blocks a later one.
        Install(version);
        AssertInstalled(content);
    }

    [Fact]
    public void A_file_where_the_cache_folder_belongs_is_kept_and_the_client_starts()
    {
        var (version, content) = PublishRelease(1);
        var cache = Path.Join(DataFolder, "cache");
        Directory.CreateDirectory(DataFolder);
        File.WriteAllText(cache, "mine");

        using var client = Client(DataFolder);
        client.WaitForSuccess();
        client.WaitForLine($"Entered {version}");
        // The obstacle is reported as a warning that names its path, while the start goes on to a
        // complete install.
        Assert.Contains(client.Output, line => line.StartsWith("[Warning] ") && line.Contains($"'{cache}'"));
        Assert.Equal("mine", File.ReadAllText(cache));
        AssertInstalled(content);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_disk_stops_the_update_at_its_first_refused_write_and_names_it(bool isFirstInstall)
    {
        var release = PublishRelease(1);
        // 65,536 bytes. A first install needs at least the 424,500 of the bulk resources, whose
        // random bytes do not shrink when compressed.
        var space = 64 << 10;
        if (!isFirstInstall)
        {
            Install(1);
            release = PublishRelease(2);
        }
        // Planted before the space is measured, so that on an update the player's files are part
        // of the sum and do not eat into the 64 KiB.
        PlantPlayerFiles();
        // An update gets what the installed folder takes plus 64 KiB. The copy onto the small disk
        // then fits, and the 207,000 bytes of changed bulk resources do not.
        if (!isFirstInstall)
            space += SpaceTaken(DataFolder);

        using var full = OnSmallDisk(space);
        // The script passes the client's exit code on, and uses 90 and 91 for its own failures, so
        // 1 can only come from the client's run.
        Assert.Equal(1, full.WaitForExit());
        Assert.Contains("No space left on device", full.Errors[^1]);
        Assert.StartsWith("kelvane: Update resources complete with errors. The first: '", full.Errors[^1]);
        // Just one failed resource shows that the update stopped there and did not run into the
        // full disk again with the others.
        Assert.Single(full.Output, line => line.Contains("' failure from '"));

        InstallNextRelease(release.Version + 1);
    }

    [Theory]
    [ImmutableFileData("bulk1.dat")]
    [ImmutableFileData("bulk2.dat")]
    public void A_container_that_refuses_a_change_stops_the_start_and_the_next_start_leaves_exactly_the_release(
        string file
    )
    {
        Install(PublishRelease(1).Version);
        // Version 2 has to change both containers: resource 0 leaves bulk1 for a loose file, and
        // resource 2 gets new bytes inside bulk2.
        PublishRelease(2);
        PlantPlayerFiles();
        using (new ImmutableFile(Path.Join(DataFolder, file)))
        {
            using var stopped = Client(DataFolder);
            Assert.Equal(1, stopped.WaitForExit());
            Assert.Equal($"kelvane: Access to the path '{Path.Join(DataFolder, file)}' is denied.", stopped.Errors[^1]);
        }

        InstallNextRelease(3);
    }

    [Theory]
    [InlineData("code/ScriptHotFix_dll_bytes.dat")]
    [InlineData("code/ScriptHotFix_dll_bytes_sig.dat")]
    [InlineData("code/Kelvane_Containers_dll_bytes.dat")]
    public void A_flipped_byte_in_a_copy_of_the_code_is_mended_by_the_start_that_finds_it(string file)
    {
        var (version, content) = PublishRelease(1);
        Install(version);
        var path = Path.Join(DataFolder, file);
        var bytes = File.ReadAllBytes(path);
        // Flipping one bit keeps the length as it was, so only the hash can reveal the damage.
        bytes[bytes.Length / 2] ^= 1;
        File.WriteAllBytes(path, bytes);

        using var client = Client(DataFolder);
        client.WaitForSuccess();
        client.WaitForLine($"Entered {version}");
        // Both streams are searched together, and the damage must be reported exactly once between
        // them.
        Assert.Single(
            client.Output.Concat(client.Errors),
            line => line.Contains($"The copy '{path}' of resource '") && line.Contains("' is damaged: need hash code")
        );
        AssertInstalled(content);
    }

    // Every third resource moves between a container and a loose file at each version, and every second one changes.
    private static ContentResource Bulk(int version, int index)
    {
        // Sizes run from 4,000 bytes at index 0 to 24,300 at index 29.
        var bytes = new byte[4000 + 700 * index];
        // An even index takes the version into its seed and an odd one does not. Resource 4 uses
        // 4001 and then 4002 for versions 1 and 2, while resource 3 keeps 3000 and so the same
        // bytes.
        new Random(index * 1000 + (index % 2 == 0 ? version : 0)).NextBytes(bytes);
        return ContentResource.Binary($"bulk/{index}", $"Assets/Bulk/{index}.bytes", bytes) with
        {
            FileSystem = (index % 3) switch
            {
                0 => version % 2 == 0 ? null : "bulk1",
                1 => "bulk1",
                _ => "bulk2",
            },
            Compress = index % 4 != 0,
        };
    }

    private static readonly Dictionary<string, byte[]> PlayerFiles = new()
    {
        ["mine.txt"] = "mine"u8.ToArray(),
        ["bulk/mine/notes.txt"] = "notes"u8.ToArray(),
    };

    private void PlantPlayerFiles()
    {
        foreach (var (name, bytes) in PlayerFiles)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Join(DataFolder, name))!);
            File.WriteAllBytes(Path.Join(DataFolder, name), bytes);
        }
    }

    /// <summary>
    /// Installs a release that drops, moves or changes the copies that a stopped update was writing, and checks that the
    /// folder then holds it and the player's files, and nothing else.
    /// </summary>
    private void InstallNextRelease(int version)
    {
        // Keeps resources 0, 5, 10, 15, 20 and 25 and drops the other 24, so leftovers of the
        // stopped update must be removed as well as replaced.
        var next = PublishRelease(version, index => index % 5 == 0);
        Install(next.Version);
        AssertInstalled(next.Content);
        InstallFolder.AssertHoldsExactly(DataFolder, next.Content, PlayerFiles);
    }

    /// <summary>
    /// Estimates the room on a file system with 4,096-byte pages: each length is rounded up to
    /// whole pages, and one page is added per file as a margin. A file of 1 byte counts as 8,192
    /// and one of 4,097 as 12,288.
    /// </summary>
    private static int SpaceTaken(string folder) =>
        Directory
            .GetFiles(folder, "*", SearchOption.AllDirectories)
            .Sum(path => (int)((new FileInfo(path).Length + 4095) / 4096 * 4096) + 4096);

    /// <param name="version">The release's version.</param>
    /// <param name="bulk">Which of the bulk resources it holds; all when null.</param>
    private (int Version, List<ContentResource> Content) PublishRelease(int version, Func<int, bool>? bulk = null)
    {
        List<ContentResource> content =
        [
            .. CodeContent(ProbeGame.BuildStandalone(version)),
            .. Enumerable.Range(0, BulkCount).Where(bulk ?? (_ => true)).Select(index => Bulk(version, index)),
        ];
        Publish(version, content);
        return (version, content);
    }

    private string[] Arguments(string frames) =>
        ["--headless", "--frames", frames, "--accept-privacy", "--streaming", StreamingFolder, .. MetadataArguments];

    /// <summary>
    /// Five frames let a client end by itself. Tests that need it to stay up pass a large count and
    /// end it themselves.
    /// </summary>
    private ChildProcess Client(string data, string frames = "5") =>
        ChildProcess.Dotnet(null, "Kelvane.Desktop", [.. Arguments(frames), "--data", data]);

    /// <summary>
    /// Success alone would not show which release was entered, so the version in the output is
    /// checked too.
    /// </summary>
    private void Install(int version)
    {
        using var client = Client(DataFolder);
        client.WaitForSuccess();
        client.WaitForLine($"Entered {version}");
    }

    /// <summary>
    /// Runs a client on a copy of the data folder on a file system of that many bytes, which lives only as long as the
    /// client, and then puts what it left in the data folder's place.
    /// </summary>
    private ChildProcess OnSmallDisk(int bytes)
    {
        // The first three arguments are taken off, and what remains is the client's command, to
        // which the small disk is added as data folder. The mount goes away with the namespace, so
        // the files are copied back before the shell exits, and the client's status is saved first
        // because the copying would overwrite it.
        const string script = """
            size=$1 small=$2 data=$3
            shift 3
            mount -t tmpfs -o size="$size" tmpfs "$small" && cp -a "$data/." "$small/" || exit 90
            "$@" --data "$small"
            status=$?
            rm -rf "$data" && mkdir "$data" && cp -a "$small/." "$data/" || exit 91
            exit $status
            """;
        // Tries the same namespaces with a command that does nothing, so a machine that forbids
        // them fails with that reason and not with a puzzling client error.
        using (var probe = new ChildProcess(null, "unshare", ["--user", "--map-root-user", "--mount", "true"]))
        {
            if (probe.WaitForExit() != 0)
                Assert.Fail(
                    "A small disk is mounted in user and mount namespaces, which this machine refuses: "
                        + string.Join(' ', probe.Errors)
                );
        }
        // Both folders must exist beforehand: the script copies from the one, which a first
        // install has not made yet, and mounts on the other.
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(SmallDisk);
        var desktop = Path.Join(AppContext.BaseDirectory, "Kelvane.Desktop.dll");
        return new ChildProcess(
            null,
            "unshare",
            [
                "--user",
                "--map-root-user",
                "--mount",
                "sh",
                "-c",
                script,
                "sh",
                bytes.ToString(),
                SmallDisk,
                DataFolder,
                "dotnet",
                desktop,
                .. Arguments("5"),
            ]
        );
    }

    /// <summary>Every file below the data folder, with its bytes and the time it was last written.</summary>
    private string[] Snapshot() =>
        [
            .. Directory
                .GetFileSystemEntries(DataFolder, "*", SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal)
                .Select(path =>
                    File.Exists(path)
                        ? $"{path} {File.GetLastWriteTimeUtc(path):O} {Convert.ToHexString(File.ReadAllBytes(path))}"
                        : $"{path} {Directory.GetLastWriteTimeUtc(path):O}"
                ),
        ];

    /// <summary>The list names exactly the release's resources, with their lengths and hashes, and so do the copies.</summary>
    private void AssertInstalled(IEnumerable<ContentResource> release)
    {
        // One callback for each of the format versions 0, 1 and 2, so that the list can be read in
        // whichever of these it was written.
        var serializer = new ReadWriteVersionListSerializer();
        serializer.RegisterDeserializeCallback(0, BuiltinVersionListSerializer.LocalVersionListDeserializeCallback_V0);
        serializer.RegisterDeserializeCallback(1, BuiltinVersionListSerializer.LocalVersionListDeserializeCallback_V1);
        serializer.RegisterDeserializeCallback(2, BuiltinVersionListSerializer.LocalVersionListDeserializeCallback_V2);
        LocalVersionList list;
        using (var file = File.OpenRead(Path.Join(DataFolder, ResourcePaths.LocalVersionListFileName)))
            list = serializer.Deserialize(file);

        // ToDictionary throws on a repeated key, so a resource listed twice fails here.
        var listed = list.Resources.ToDictionary(
            entry => new ResourceName(entry.Name!, entry.Variant, entry.Extension!).FullName,
            entry => (entry.Length, entry.HashCode)
        );
        var expected = release.ToDictionary(resource => resource.ResourceName.FullName);
        // Comparing the full sets of names catches a stale entry as well as a missing one.
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), listed.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, resource) in expected)
        {
            var built = new BuiltResource(resource);
            // The listed length is that of the resource's own bytes, while the copy on disk is
            // compared with the built, stored form.
            Assert.Equal((resource.Bytes.Length, built.HashCode), listed[name]);
            Assert.True(built.Stored.AsSpan().SequenceEqual(CopyOf(name, resource.FileSystem)), name);
        }
    }

    private byte[] CopyOf(string name, string? fileSystem)
    {
        // A resource without a container lies under its own name in the data folder, and a missing
        // file throws.
        if (fileSystem is null)
            return File.ReadAllBytes(Path.Join(DataFolder, name));
        using var container = FileSystemContainer.Open(
            Path.Join(DataFolder, ResourcePaths.ContainerFileName(fileSystem)),
            writable: false
        );
        // A name that the container lacks is compared as no bytes, so the check fails and reports
        // the name.
        return container.ReadFile(name) ?? [];
    }
}
