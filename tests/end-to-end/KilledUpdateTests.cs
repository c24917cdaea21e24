using System.Text.RegularExpressions;
using Kelvane.Backend.Content;
using Kelvane.Framework.Containers;
using Kelvane.Resources.Storage;
using Kelvane.Shell.Files;
using Kelvane.Testing;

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

        // The first rename onto the list drops what changes, and the second lists the new copies after the downloads.
        // The list is staged beside itself, and the staged file's name is the one that strace matches.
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
                "inject=rename,renameat,renameat2:signal=KILL:when=2"
            )
        )
            Assert.Equal(137, client.WaitForExit());
        ListedCopies.AssertVouchOnlyForTheirBytes(DataFolder);
        Assert.NotEqual(installed[0].Bytes, CopyOf(DataFolder, installed[0]));

        Publish(4, installed);
        StartGame();
        Assert.Equal((2, 1), ProbeGame.Entries[0]);
        Assert.All(installed, resource => Assert.Equal(resource.Bytes, CopyOf(DataFolder, resource)));
        ListedCopies.AssertVouchOnlyForTheirBytes(DataFolder);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("code")]
    public void A_client_killed_at_any_rename_or_delete_of_an_update_leaves_a_list_that_vouches_only_for_its_copies(
        string? container
    )
    {
        var installed = Install(container);
        var counted = FolderFor("counted");
        var log = counted + ".log";
        using (var client = Traced(counted, "-o", log, "-e", "trace=rename,unlink"))
            client.WaitForExit();
        // strace counts each kind of call on its own; those of the runtime, in /tmp, are left alone.
        var points = File.ReadLines(log)
            .Select(line => CommitCall().Match(line))
            .Where(call => call.Success)
            .Select(call => (Call: call.Groups[1].Value, Path: call.Groups[2].Value))
            .GroupBy(call => call.Call)
            .SelectMany(calls => calls.Select((call, index) => (call.Call, call.Path, Time: index + 1)))
            .Where(call => call.Path.StartsWith(counted + "/", StringComparison.Ordinal))
            .ToList();
        Assert.InRange(points.Count, 8, 100);

        var folders = points.Select(point => FolderFor($"killed at {point.Call} {point.Time}")).ToList();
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
                    "-e",
                    "trace=" + call,
                    "-e",
                    $"inject={call}:signal=KILL:when={time}"
                );
                Assert.True(client.WaitForExit() == 137, $"Not killed at {call} '{path}'.");
            }
        );
        folders.ForEach(ListedCopies.AssertVouchOnlyForTheirBytes);

        Publish(4, installed);
        Parallel.ForEach(
            folders,
            new ParallelOptions { MaxDegreeOfParallelism = 4 },
            folder =>
            {
                // The game cannot reach this test's assembly from a process of its own, so it throws once entered.
                using var client = ChildProcess.Headless(folder, StreamingFolder, MetadataArguments);
                client.WaitForExit();
                Assert.StartsWith("kelvane: The game threw ", client.Errors[0]);
                Assert.All(installed, resource => Assert.Equal(resource.Bytes, CopyOf(folder, resource)));
                ListedCopies.AssertVouchOnlyForTheirBytes(folder);
            }
        );
    }

    /// <summary>Installs the second release, and publishes the third with a new module.</summary>
    private List<ContentResource> Install(string? container)
    {
        var installed = Content(2).Select(resource => resource with { FileSystem = container }).ToList();
        Publish(2, installed);
        StartGame();
        Publish(3, Content(3).Select(resource => resource with { FileSystem = container }));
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

    /// <summary>A line of strace's log where one of the traced calls begins.</summary>
    [GeneratedRegex(@"^\d+ +(rename|unlink)\(""([^""]*)""")]
    private static partial Regex CommitCall();
}
