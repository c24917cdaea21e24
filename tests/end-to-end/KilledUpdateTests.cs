using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Kelvane.Backend.Content;
using Kelvane.Framework.Containers;
using Kelvane.Resources.Storage;
using Kelvane.Shell.Files;
using Kelvane.Testing;
using Xunit.Sdk;

namespace Kelvane.EndToEnd.Tests;

/// <summary>
/// Client processes killed by strace as they are about to rename or delete a file, in the middle of an update from the
/// second release to the third, and then offered the second one's bytes again as the newest.
/// </summary>
public sealed partial class KilledUpdateTests : StartupRig
{
    [Theory]
    [InlineData(null)]
    [InlineData("code")]
    public void A_client_killed_between_replacing_copies_and_listing_them_ends_byte_exact_after_a_rollback(
        string? container
    )
    {
        var installed = Install(container);
        var list = Path.Join(DataFolder, "ContentList.dat");

        // The first rename onto the list names what changes as unsettled, the second adds what is to be fetched, and the
        // third lists the new copies after the downloads. The list is staged beside itself, and the staged file's name
        // is the one that strace matches.
        using (
            var client = Traced(
                DataFolder,
                "-o",
                "/dev/null",
                "-P",
                list + FileSystemContainer.StagingSuffix,
                "-e",
                "trace=rename,renameat,renameat2",
                "-e",
                "inject=rename,renameat,renameat2:signal=KILL:when=3"
            )
        )
            Assert.Equal(137, client.WaitForExit());
        ListedCopies.AssertVouchOnlyForTheirBytes(DataFolder);
        Assert.NotEqual(installed[0].Bytes, CopyOf(DataFolder, installed[0]));

        Publish(4, installed);
        StartGame();
        Assert.Equal((2, 1), ProbeGame.Entries[0]);
        Assert.All(installed, resource => Assert.Equal(resource.Bytes, CopyOf(DataFolder, resource)));
        InstallFolder.AssertHoldsExactly(DataFolder, installed, new Dictionary<string, byte[]>());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("code")]
    public void A_client_killed_at_any_file_operation_of_an_update_leaves_exactly_the_release_after_one_more_start(
        string? container
    )
    {
        var installed = Install(container, reshaped: true);
        foreach (var (name, bytes) in PlayerFiles)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Join(DataFolder, name))!);
            File.WriteAllBytes(Path.Join(DataFolder, name), bytes);
        }
        var counted = FolderFor("counted");
        var log = counted + ".log";
        using (var client = Traced(counted, "-o", log, "-y", "-e", "trace=" + string.Join(',', Changes)))
            client.WaitForExit();
        var points = KillPoints(log, counted + "/");
        Assert.InRange(points.Count, 20, 400);

        var folders = points
            .Select(point => FolderFor($"killed at {point.Call} {point.Time} of {point.Path.Replace('/', '|')}"))
            .ToList();
        Parallel.For(
            0,
            points.Count,
            new ParallelOptions { MaxDegreeOfParallelism = 4 },
            index =>
            {
                var (call, path, time) = points[index];
                using var client = Traced(
                    folders[index],
                    "-o",
                    "/dev/null",
                    "-P",
                    Path.Join(folders[index], path),
                    "-e",
                    "trace=" + call,
                    "-e",
                    $"inject={call}:signal=KILL:when={time}"
                );
                Assert.True(client.WaitForExit() == 137, $"Not killed at {call} {time} of '{path}'.");
            }
        );
        folders.ForEach(ListedCopies.AssertVouchOnlyForTheirBytes);

        // Every folder is judged, so that the failures show how many points are wrong.
        Publish(4, installed);
        ConcurrentBag<string> failures = [];
        Parallel.ForEach(
            folders,
            new ParallelOptions { MaxDegreeOfParallelism = 4 },
            folder =>
            {
                // The game cannot reach this test's assembly from a process of its own, so it throws once entered.
                using var client = ChildProcess.Headless(folder, StreamingFolder, MetadataArguments);
                client.WaitForExit();
                try
                {
                    Assert.StartsWith("kelvane: The game threw ", client.Errors[0]);
                    InstallFolder.AssertHoldsExactly(folder, installed, PlayerFiles);
                }
                catch (Exception failure) when (failure is XunitException)
                {
                    failures.Add(failure.Message);
                }
            }
        );
        Assert.True(
            failures.IsEmpty,
            $"{failures.Count} of {folders.Count} points:\n{string.Join('\n', failures.Order())}"
        );
    }

    /// <summary>The calls that change a file or a folder.</summary>
    private static readonly string[] Changes =
    [
        "openat",
        "write",
        "pwrite64",
        "ftruncate",
        "fallocate",
        "fsync",
        "fdatasync",
        "rename",
        "renameat",
        "renameat2",
        "unlink",
        "unlinkat",
        "mkdir",
        "mkdirat",
        "rmdir",
    ];

    private static readonly Dictionary<string, byte[]> PlayerFiles = new()
    {
        ["notes.txt"] = "mine"u8.ToArray(),
        ["saves/slot 1.sav"] = [1, 2, 3],
    };

    /// <summary>
    /// Each change that the traced run made below the folder, as a call, a path relative to the folder and its count
    /// among the calls of that kind on that path. strace counts per thread, so where several threads made such calls
    /// only the first is a point that a later run meets at the same moment.
    /// </summary>
    private static List<(string Call, string Path, int Time)> KillPoints(string log, string folder) =>
        [
            .. File.ReadLines(log)
                .Select(line => ChangeCall().Match(line))
                .Where(call => call.Success)
                .Where(call => call.Groups["call"].Value != "openat" || Opens(call))
                .Select(call =>
                    (
                        Thread: call.Groups["thread"].Value,
                        Call: call.Groups["call"].Value,
                        Path: call.Groups["path"].Value
                    )
                )
                // The runtime's own profile of the start, in the cache folder, is no part of an update.
                .Where(call =>
                    call.Path.StartsWith(folder, StringComparison.Ordinal)
                    && !call.Path.StartsWith(folder + "cache/", StringComparison.Ordinal)
                )
                .GroupBy(call => (call.Call, call.Path))
                .SelectMany(calls =>
                    calls
                        .Take(calls.DistinctBy(call => call.Thread).Count() == 1 ? int.MaxValue : 1)
                        .Select((call, index) => (call.Call, call.Path[folder.Length..], Time: index + 1))
                ),
        ];

    private static bool Opens(Match call) =>
        call.Groups["flags"].Value.Contains("O_WRONLY")
        || call.Groups["flags"].Value.Contains("O_RDWR")
        || call.Groups["flags"].Value.Contains("O_CREAT");

    /// <summary>
    /// Installs the second release, and publishes the third with a new module and a resource that the second lacks.
    /// </summary>
    /// <param name="container">Where the code lies.</param>
    /// <param name="reshaped">
    /// Whether the third also has a resource fewer, one moved from a container to another and one moved from a loose
    /// file into a container, so that the update removes and moves copies as well as writing them.
    /// </param>
    private List<ContentResource> Install(string? container, bool reshaped = false)
    {
        var dropped = ContentResource.Binary("extra/dropped", "Assets/Dropped.bytes", new byte[5_000]);
        var moving = ContentResource.Binary("extra/moving", "Assets/Moving.bytes", new byte[6_000]) with
        {
            FileSystem = "a",
        };
        var boxing = ContentResource.Binary("extra/boxing", "Assets/Boxing.bytes", new byte[7_000]);
        var installed = Content(2)
            .Select(resource => resource with { FileSystem = container })
            .Concat(reshaped ? [dropped, moving, boxing] : [])
            .ToList();
        Publish(2, installed);
        StartGame();
        var added = ContentResource.Binary("extra/added", "Assets/Added.bytes", new byte[70_000]);
        Publish(
            3,
            [
                .. Content(3).Select(resource => resource with { FileSystem = container }),
                added with
                {
                    FileSystem = container,
                },
                .. reshaped
                    ? [moving with { FileSystem = "b" }, boxing with { FileSystem = "a" }]
                    : Array.Empty<ContentResource>(),
            ]
        );
        Stop();
        return installed;
    }

    /// <summary>A copy of the data folder as it is, beside it.</summary>
    private string FolderFor(string name)
    {
        var folder = Path.Join(Path.GetDirectoryName(DataFolder), name);
        FileUtils.CopyDirAllFiles(DataFolder, folder);
        return folder;
    }

    /// <summary>A headless client process on the folder, under strace with these options.</summary>
    private ChildProcess Traced(string folder, params string[] options) =>
        new(
            null,
            "strace",
            [
                "-f",
                "-qq",
                .. options,
                "dotnet",
                Path.Join(AppContext.BaseDirectory, "Kelvane.Desktop.dll"),
                .. ChildProcess.HeadlessArguments(folder, StreamingFolder, MetadataArguments),
            ]
        );

    private static byte[]? CopyOf(string folder, ContentResource resource)
    {
        var name = resource.ResourceName.FullName;
        if (resource.FileSystem is null)
            return File.ReadAllBytes(Path.Join(folder, name));
        using var box = FileSystemContainer.Open(
            Path.Join(folder, ResourcePaths.ContainerFileName(resource.FileSystem)),
            writable: false
        );
        return box.ReadFile(name);
    }

    /// <summary>
    /// A line of strace's log, with paths shown, where a call begins: its thread, its name, and the path it names
    /// first or that of the file it writes.
    /// </summary>
    [GeneratedRegex(
        @"^(?<thread>\d+) +(?<call>\w+)\((?:\d+<(?<path>[^>]*)>|(?:AT_FDCWD<[^>]*>, )?""(?<path>[^""]*)""(?<flags>, [A-Z_|]*)?)"
    )]
    private static partial Regex ChangeCall();
}
