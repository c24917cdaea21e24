/*
 * Checks that a client recovers when the read-write list in its data folder, or a backup beside
 * it, holds bytes that are no list. The test publishes release 1, installs it with a first client,
 * plants a player's file, writes the damage and starts a second client on the same folder. That
 * start must succeed with a warning and no errors, and leave the release and the player's file
 * there and nothing else.
 */
using Kelvane.Backend.Content;
using Kelvane.Resources.Storage;

namespace Kelvane.EndToEnd.Tests;

/// <summary>Client processes on a data folder whose read-write list, or a stray backup of it, is not a list.</summary>
public sealed class DamagedListTests : StartupRig
{
    private static readonly Dictionary<string, byte[]> PlayerFiles = new() { ["saves/mine.txt"] = "mine"u8.ToArray() };

    [Theory]
    [InlineData("ContentList.dat", "zero bytes")]
    [InlineData("ContentList.dat", "random bytes")]
    [InlineData("ContentList.dat", "cut in half")]
    [InlineData("ContentList.dat.bak", "random bytes")]
    public void A_list_that_is_not_one_is_set_aside_with_a_warning_and_the_start_ends_with_the_release(
        string file,
        string damage
    )
    {
        var release = PublishRelease(1);
        using (var first = Client())
            first.WaitForSuccess();
        foreach (var (name, bytes) in PlayerFiles)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Join(DataFolder, name))!);
            File.WriteAllBytes(Path.Join(DataFolder, name), bytes);
        }
        var path = Path.Join(DataFolder, file);
        // Read from the real list even when the backup is the target, since no backup need exist
        // yet.
        var list = File.ReadAllBytes(Path.Join(DataFolder, ResourcePaths.LocalVersionListFileName));
        var random = new byte[list.Length];
        // The fixed seed repeats the same bytes on each run, so a failure can be reproduced.
        new Random(3).NextBytes(random);
        File.WriteAllBytes(
            path,
            damage switch
            {
                "zero bytes" => [],
                "random bytes" => random,
                _ => list[..(list.Length / 2)],
            }
        );

        using var client = Client();
        client.WaitForSuccess();
        client.WaitForLine("Entered 1");
        var warning = client.WaitForLine($"[Warning] '{path}' is set aside, as it is not a read-write version list: ");
        // A damaged backup leaves the list itself whole, so nothing is fetched again. A damaged
        // list leaves no record of what is installed.
        Assert.EndsWith(
            file.EndsWith(".bak") ? "The list beside it is used." : "Its resources will be downloaded again.",
            warning
        );
        // Reading a byte past the end of a stream gives -1, which as a byte is 0xFF, the character
        // 'ÿ'.
        if (damage == "zero bytes")
            Assert.Contains("Header is invalid, need 'VLW', current 'ÿÿÿ'.", warning);
        Assert.Empty(client.Errors);
        InstallFolder.AssertHoldsExactly(DataFolder, release, PlayerFiles);
    }

    private List<ContentResource> PublishRelease(int version)
    {
        List<ContentResource> content =
        [
            .. CodeContent(ProbeGame.BuildStandalone(version)),
            ContentResource.Binary("boxed", "Assets/Boxed.bytes", [1, 2, 3]) with
            {
                FileSystem = "box",
            },
        ];
        Publish(version, content);
        return content;
    }

    private ChildProcess Client()
    {
        File.WriteAllText(LaunchDataFile, LaunchData.ToJsonString());
        return ChildProcess.Dotnet(
            null,
            "Kelvane.Desktop",
            [
                "--headless",
                "--frames",
                "5",
                "--accept-privacy",
                "--streaming",
                StreamingFolder,
                "--data",
                DataFolder,
                .. MetadataArguments,
            ]
        );
    }
}
