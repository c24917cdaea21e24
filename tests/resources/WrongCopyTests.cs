using Kelvane.Framework.Containers;

namespace Kelvane.Resources.Tests;

/// <summary>Copies of the listed length whose bytes are not those of their list, as a bad sector leaves them.</summary>
public sealed class WrongCopyTests : World
{
    private static readonly byte[] Content = [.. Enumerable.Range(0, 3000).Select(i => (byte)(i % 253))];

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
        var where = Flip(container, offset);

        var client = Start();
        Assert.Equal(new Counts(0, 0, 0), client.Check());
        var failed = Load(client);
        Assert.Equal(LoadResourceStatus.AssetError, failed.Status);
        Assert.StartsWith($"The copy '{where}' of resource 'a.dat' is damaged: need hash code '", failed.Message);
        Assert.EndsWith("It is removed, and will be downloaded again.", failed.Message);
        Assert.Equal(
            failed.Message,
            Assert.Single(client.Loop.Entries, entry => entry.Level == Engine.LogLevel.Warning).Message
        );
        Assert.Equal(HasAssetResult.NotReady, client.Main.HasAsset("A"));
        Assert.Equal(LoadResourceStatus.NotReady, Load(client).Status);
        Assert.Null(CopyOf(container));

        client = Start();
        Assert.Equal(new Counts(0, 1, 1), client.Sync(release));
        Assert.Equal(Content, client.Read("A"));
        Assert.Equal(new BuiltResource(resource).Stored, CopyOf(container));
    }

    [Fact]
    public void A_packaged_copy_that_is_wrong_fails_its_load_and_stays()
    {
        var resource = Resource(LoadType.LoadFromBinary);
        new ContentBuild(1, [resource]).ShipAsPackage(Streaming);
        var path = Path.Join(Streaming, "a.dat");
        var bytes = File.ReadAllBytes(path);
        bytes[7] ^= 1;
        File.WriteAllBytes(path, bytes);

        var client = Start(ResourceMode.Package);
        client.Init();
        var failed = client.LoadBinary("A");
        Assert.Equal(LoadResourceStatus.AssetError, failed.Status);
        Assert.Matches(
            @"^The copy '.*/streaming/a\.dat' of resource 'a\.dat' is damaged: need hash code '-?\d+', read '-?\d+'\.$",
            failed.Message
        );
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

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

    private static LoadResult Load(Client client) =>
        client.Main.HasAsset("A") is HasAssetResult.BinaryOnDisk or HasAssetResult.BinaryOnFileSystem
            ? client.LoadBinary("A")
            : client.Load("A");

    /// <summary>Flips one bit of the stored copy, counting a negative offset from its end, and gives where it lies.</summary>
    private string Flip(string? container, int offset)
    {
        var bytes = CopyOf(container)!;
        bytes[offset < 0 ? bytes.Length + offset : offset] ^= 0x10;
        if (container is null)
        {
            File.WriteAllBytes(Path.Join(Data, "a.dat"), bytes);
            return Path.Join(Data, "a.dat");
        }
        var file = Path.Join(Folder, "flipped");
        File.WriteAllBytes(file, bytes);
        var path = Path.Join(Data, container + ".dat");
        using var box = FileSystemContainer.Open(path, writable: true);
        Assert.True(box.WriteFile("a.dat", file));
        return $"{path}:a.dat";
    }

    private byte[]? CopyOf(string? container)
    {
        if (container is null)
            return File.Exists(Path.Join(Data, "a.dat")) ? File.ReadAllBytes(Path.Join(Data, "a.dat")) : null;
        using var box = FileSystemContainer.Open(Path.Join(Data, container + ".dat"), writable: false);
        return box.ReadFile("a.dat");
    }
}
