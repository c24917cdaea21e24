/*
 * Damages stored copies without changing their length and checks what a load makes of them. A test
 * installs or ships a resource, stops the client, flips a bit on disk and starts a new client,
 * whose check still accepts the copy because only loading compares its hash. A downloaded copy is
 * then struck from the local list and deleted, so that the next sync fetches it again, while a
 * packaged copy stays where it is. Flip, CopyOf and ListedLengthAndHash reach past the client to
 * the files, in a plain file or in a container.
 */
using Kelvane.Framework.Containers;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Storage;
using Kelvane.Testing;

namespace Kelvane.Resources.Tests;

/// <summary>Copies of the listed length whose bytes are not those of their list, as a bad sector leaves them.</summary>
public sealed class WrongCopyTests : World
{
    /// <summary>
    /// The pattern repeats after 253 bytes, so blocks of a power of two never line up with it, and
    /// a block read from the wrong place would show.
    /// </summary>
    private static readonly byte[] Content = [.. Enumerable.Range(0, 3000).Select(i => (byte)(i % 253))];

    /// <summary>
    /// Covers packages and binaries, as plain files and in a container. The offset is where the bit
    /// is flipped in the stored copy; negative ones lie near its end, where a reader that stops
    /// early would miss them.
    /// </summary>
    [Theory]
    [InlineData(LoadType.LoadFromFile, null, 1500)]
    [InlineData(LoadType.LoadFromFile, null, -10)]
    [InlineData(LoadType.LoadFromFile, "box", 1500)]
    [InlineData(LoadType.LoadFromFile, "box", -10)]
    [InlineData(LoadType.LoadFromMemory, null, 1500)]
    [InlineData(LoadType.LoadFromMemoryAndQuickDecrypt, "box", 100)]
    [InlineData(LoadType.LoadFromBinary, null, 0)]
    [InlineData(LoadType.LoadFromBinaryAndQuickDecrypt, "box", -1)]
    [InlineData(LoadType.LoadFromBinaryAndDecrypt, null, 2000)]
    public void A_flipped_byte_fails_the_load_with_the_copy_named_and_the_next_check_fetches_it_again(
        LoadType type,
        string? container,
        int offset
    )
    {
        var resource = Resource(type) with { FileSystem = container };
        var release = Publish(1, resource);
        Start().Sync(release);
        Stop();
        // Done between two clients, so that no running client holds the file or the container.
        var where = Flip(container, offset);

        var client = Start();
        // The length is still right, so the check finds nothing to do although the copy is already
        // wrong.
        Assert.Equal(new Counts(0, 0, 0), client.Check());
        var failed = Load(client);
        Assert.Equal(LoadResourceStatus.AssetError, failed.Status);
        Assert.StartsWith($"The copy '{where}' of resource 'a.dat' is damaged: need hash code '", failed.Message);
        Assert.EndsWith("It is removed, and will be downloaded again.", failed.Message);
        Assert.Equal(
            failed.Message,
            Assert.Single(client.Loop.Entries, entry => entry.Level == Engine.LogLevel.Warning).Message
        );
        // The same client now treats the asset as not downloaded, so a second load fails for that
        // reason and does not report damage again.
        Assert.Equal(HasAssetResult.NotReady, client.Main.HasAsset("A"));
        Assert.Equal(LoadResourceStatus.NotReady, Load(client).Status);
        Assert.Null(CopyOf(container));
        ListedCopies.AssertVouchOnlyForTheirBytes(Data);
        // The resource keeps its entry in the list, but with length 0 and hash -1 in place of the
        // values that vouched for the copy.
        Assert.Equal((0, -1), ListedLengthAndHash());

        client = Start();
        // The release itself is unchanged; the download is due only to the emptied entry.
        Assert.Equal(new Counts(0, 1, 1), client.Sync(release));
        Assert.Equal(Content, client.Read("A"));
        Assert.Equal(new BuiltResource(resource).Stored, CopyOf(container));
    }

    /// <summary>
    /// The list has to stop naming a copy before the copy is deleted. If the list cannot be
    /// written, the copy must therefore stay, but it may not be used either.
    /// </summary>
    [Theory]
    [ImmutableFileData(UnwritableFile.Immutable)]
    [InlineData(UnwritableFile.StagingFolder)]
    public void A_wrong_copy_that_the_list_cannot_stop_naming_is_not_used_and_stays_until_it_can(string fault)
    {
        var resource = Resource(LoadType.LoadFromMemory, "box");
        var release = Publish(1, resource);
        Start().Sync(release);
        Stop();
        Flip("box", 1500);
        var flipped = CopyOf("box");

        var client = Start();
        client.Check();
        // The fault lasts only for this block, and the check has already run, so it is the load
        // that meets it.
        using (new UnwritableFile(Path.Join(Data, ResourcePaths.LocalVersionListFileName), fault))
        {
            var failed = Load(client);
            Assert.Equal(LoadResourceStatus.AssetError, failed.Status);
            // Access may be denied to the list itself or to its staging file, depending on the
            // fault, so the suffix is optional.
            Assert.Matches(
                @" It cannot be removed: Generate read write version list exception 'Access to the path '.*/ContentList\.dat(\.staging)?' is denied\.'\.$",
                failed.Message
            );
            // Logged as an error here, where a copy that could be removed gives only a warning.
            Assert.Equal(failed.Message, Assert.Single(client.Loop.Errors));
            Assert.Equal(HasAssetResult.NotReady, client.Main.HasAsset("A"));
            Assert.Equal(flipped, CopyOf("box"));
        }

        // The list can be written again, but it still names the flipped copy. The check accepts it
        // once more, and the next load finds the damage anew and this time removes it.
        client = Start();
        Assert.Equal(new Counts(0, 0, 0), client.Check());
        Assert.EndsWith("It is removed, and will be downloaded again.", Load(client).Message);
        client = Start();
        Assert.Equal(new Counts(0, 1, 1), client.Sync(release));
        Assert.Equal(Content, client.Read("A"));
        ListedCopies.AssertVouchOnlyForTheirBytes(Data);
    }

    [Theory]
    [InlineData(LoadType.LoadFromFile)]
    [InlineData(LoadType.LoadFromMemory)]
    public void A_load_that_waits_while_another_finds_the_copy_wrong_fails_too(LoadType type)
    {
        // Two assets in one resource, so that both loads depend on the same copy.
        var resource = ContentResource.Package("a", new ContentAsset("A", Content), new ContentAsset("B", Content)) with
        {
            LoadType = type,
        };
        var release = Publish(1, resource);
        Start().Sync(release);
        Stop();
        Flip(container: null, offset: 1500);

        var client = Start();
        client.Check();
        List<LoadResult> answers = [];
        // Both loads are requested before the loop takes a step, so the second is already waiting
        // when the first finds the damage.
        client.Main.LoadAsset("A", null, Client.Into(answers.Add));
        client.Main.LoadAsset("B", null, Client.Into(answers.Add));
        client.Loop.StepUntil(() => answers.Count > 0, seconds: 0);
        // Gives the second load time to answer, and would also reveal an answer given twice.
        client.Loop.Step(frames: 30);

        Assert.Equal(2, answers.Count);
        Assert.Equal(LoadResourceStatus.AssetError, answers[0].Status);
        Assert.Equal(LoadResourceStatus.NotReady, answers[1].Status);
        // The waiting load passes on the message of the first one, so its caller also learns which
        // copy was damaged.
        Assert.Equal($"Can not load resource 'a': {answers[0].Message}", answers[1].Message);
    }

    [Fact]
    public void A_packaged_copy_that_is_wrong_fails_its_load_and_stays()
    {
        var resource = Resource(LoadType.LoadFromBinary);
        new ContentBuild(1, [resource]).ShipAsPackage(Streaming);
        var path = Path.Join(Streaming, "a.dat");
        var bytes = File.ReadAllBytes(path);
        // A single bit changes, and the length stays as listed.
        bytes[7] ^= 1;
        File.WriteAllBytes(path, bytes);

        var client = Start(ResourceMode.Package);
        client.Init();
        var failed = client.LoadBinary("A");
        Assert.Equal(LoadResourceStatus.AssetError, failed.Status);
        // The pattern ends right after the hash codes, so the sentence about removal must be
        // missing. Hash codes are printed as signed numbers, hence the optional minus.
        Assert.Matches(
            @"^The copy '.*/streaming/a\.dat' of resource 'a\.dat' is damaged: need hash code '-?\d+', read '-?\d+'\.$",
            failed.Message
        );
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    /// <summary>
    /// Relies on the order of LoadType, in which the binary types come after those for packages.
    /// </summary>
    private static ContentResource Resource(LoadType type, string? container = null) =>
        (
            type >= LoadType.LoadFromBinary
                ? ContentResource.Binary("a", "A", Content)
                : ContentResource.Package("a", new ContentAsset("A", Content))
        ) with
        {
            LoadType = type,
            FileSystem = container,
        };

    /// <summary>
    /// Chooses by what the client reports now. Once a binary has been found damaged it is NotReady,
    /// so a repeated load takes the path for packages.
    /// </summary>
    private static LoadResult Load(Client client) =>
        client.Main.HasAsset("A") is HasAssetResult.BinaryOnDisk or HasAssetResult.BinaryOnFileSystem
            ? client.LoadBinary("A")
            : client.Load("A");

    /// <summary>Flips one bit of the stored copy, counting a negative offset from its end, and gives where it lies.</summary>
    private string Flip(string? container, int offset)
    {
        // There must be a copy to flip. For an offset of -1 the index is the length minus one, the
        // last byte.
        var bytes = CopyOf(container)!;
        bytes[offset < 0 ? bytes.Length + offset : offset] ^= 0x10;
        if (container is null)
        {
            File.WriteAllBytes(Path.Join(Data, "a.dat"), bytes);
            return Path.Join(Data, "a.dat");
        }
        // A container takes its content from a file, so the bytes pass through one outside the
        // data folder, where the client does not see it.
        var file = Path.Join(Folder, "flipped");
        File.WriteAllBytes(file, bytes);
        var path = Path.Join(Data, container + ".dat");
        using var box = FileSystemContainer.Open(path, writable: true);
        Assert.True(box.WriteFile("a.dat", file));
        // The form in which the client's messages name a copy inside a container: the container's
        // path, a colon and the name of the entry.
        return $"{path}:a.dat";
    }

    private (int Length, int HashCode) ListedLengthAndHash()
    {
        using var file = File.OpenRead(Path.Join(Data, ResourcePaths.LocalVersionListFileName));
        // Holds only for tests that install a single resource, as a second entry would fail here.
        var entry = Assert.Single(
            new ReadWriteVersionListSerializer().WithBuiltinFormats().Deserialize(file).Resources
        );
        return (entry.Length, entry.HashCode);
    }

    /// <summary>
    /// Gives null when the copy is gone, also for an entry missing from a container. The container
    /// file itself has to exist.
    /// </summary>
    private byte[]? CopyOf(string? container)
    {
        if (container is null)
            return File.Exists(Path.Join(Data, "a.dat")) ? File.ReadAllBytes(Path.Join(Data, "a.dat")) : null;
        using var box = FileSystemContainer.Open(Path.Join(Data, container + ".dat"), writable: false);
        return box.ReadFile("a.dat");
    }
}
