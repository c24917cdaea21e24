/*
 * Checks that content comes back unchanged whatever its load type, compression, container and
 * resource mode, and pins the stored form of enciphered binaries. Tests build resources, publish
 * or ship them through the helpers of World, and read them back through a Client. The later tests
 * work on binaries alone: reading segments out of a container, replacing the decryption callback,
 * and asking where a binary lies and how long it is.
 */
using Kelvane.Framework;
using Kelvane.Framework.Containers;

namespace Kelvane.Resources.Tests;

public sealed class LoadTypeTests : World
{
    /// <summary>
    /// Counts up and starts again after 250, so the byte at an offset below 251 equals that offset:
    /// 218 holds 0xda. A read that starts a few bytes off therefore gives visibly different
    /// content.
    /// </summary>
    private static readonly byte[] Thousand = [.. Enumerable.Range(0, 1000).Select(i => (byte)(i % 251))];

    private static ContentResource Raw(LoadType type, byte[] bytes) =>
        ContentResource.Binary("a", "A", bytes) with
        {
            LoadType = type,
        };

    [Theory]
    [InlineData(ResourceMode.Package)]
    [InlineData(ResourceMode.Updatable)]
    [InlineData(ResourceMode.UpdatableWhilePlaying)]
    public void Every_load_type_gives_the_original_however_it_is_served_and_kept(ResourceMode mode)
    {
        // Crosses each load type with compression on and off, loose and boxed storage, and two
        // lengths, which makes eight resources per type. The name carries all four choices and so
        // stays unique. Types from LoadFromBinary upwards are built as binaries, which relies on
        // the order of the enum.
        var resources = (
            from type in Enum.GetValues<LoadType>()
            from compress in new[] { true, false }
            from container in new[] { null, "box" }
            from bytes in new[] { Thousand, Bytes("123456789") }
            let name = $"{type}-{compress}-{container}-{bytes.Length}"
            let plain = type >= LoadType.LoadFromBinary
                ? ContentResource.Binary(name, name, bytes)
                : ContentResource.Package(name, new ContentAsset(name, bytes))
            select plain with
            {
                LoadType = type,
                Compress = compress,
                FileSystem = container,
            }
        ).ToArray();
        var client = Start(mode);
        if (mode == ResourceMode.Package)
        {
            // Package mode reads what lies in the streaming folder, so the files must be there
            // before Init. The other modes get the same resources from the server.
            new ContentBuild(1, resources).ShipAsPackage(Streaming);
            client.Init();
        }
        else
        {
            client.Sync(Publish(1, resources));
        }

        Assert.All(resources, resource => Assert.Equal(resource.Assets[0].Bytes, client.Read(resource.Name)));
    }

    /// <summary>
    /// The slice from 218 to 222 lies where the two ciphers part. The plain bytes there are da, db,
    /// dc and dd; the quick row still ends in dcdd, so the quick cipher leaves offsets 220 and 221
    /// as they were, while the other one changes them as well.
    /// </summary>
    [Theory]
    [InlineData(LoadType.LoadFromBinaryAndQuickDecrypt, "cda9dcdd")]
    [InlineData(LoadType.LoadFromBinaryAndDecrypt, "cda97a9b")]
    public void Enciphered_files_have_known_bytes_and_segments_decipher_in_place(LoadType type, string stored)
    {
        var built = new BuiltResource(Raw(type, Thousand));
        Assert.Equal(
            (0x721746a6, "a6471571", stored),
            (
                built.HashCode,
                Convert.ToHexStringLower(built.Stored[..4]),
                Convert.ToHexStringLower(built.Stored[218..222])
            )
        );
        // This expectation is the same in both rows: for content as short as nine bytes the two
        // types store the same.
        Assert.Equal(
            "170bc7ff130fc3f31f",
            Convert.ToHexStringLower(new BuiltResource(Raw(type, Bytes("123456789"))).Stored)
        );
        // Boxed, because the segment calls below read out of a file system.
        var main = Installed(built.Source with { FileSystem = "box" }).Main;

        var buffer = new byte[16];
        // Bytes 218 to 221 go to index 10 of the buffer; the next assertion shows that the bytes
        // around them stay zero.
        Assert.Equal(4, main.LoadBinarySegmentFromFileSystem("A", 218, buffer, 10, 4));
        Assert.Equal("00000000000000000000dadbdcdd0000", Convert.ToHexStringLower(buffer));
        // Starts at several alignments and on both sides of offset 220, since deciphering must
        // follow the position in the whole file and not in the segment. At 990 only 10 of the 37
        // bytes remain, and the shorter result is expected.
        foreach (var offset in new[] { 0, 1, 2, 3, 219, 220, 221, 990 })
            Assert.Equal(Thousand.Skip(offset).Take(37), main.LoadBinarySegmentFromFileSystem("A", offset, 37));
        Assert.Equal(Thousand, main.LoadBinaryFromFileSystem("A"));
        // From index 3 the buffer has room for 13 of the 1000 bytes; the read fills that room and
        // returns the count.
        Assert.Equal(13, main.LoadBinaryFromFileSystem("A", buffer, 3));
        Assert.Equal(Thousand[..13], buffer[3..]);
        // Offset 1000 is the first one past the end, which gives null and not an empty array.
        Assert.Null(main.LoadBinarySegmentFromFileSystem("A", 1000, 1));
    }

    [Fact]
    public void A_custom_cipher_takes_the_place_of_the_built_in_one()
    {
        List<(string, int, int, bool)> calls = [];
        void Decrypt(
            byte[] bytes,
            int start,
            int count,
            string name,
            string? variant,
            string extension,
            bool readOnly,
            string? container,
            LoadType type,
            int length,
            int hash
        )
        {
            // Notes the call and then hands over to the default cipher, so the content still has
            // to come out right.
            calls.Add((name, start, count, readOnly));
            ResourceModule.DefaultDecryptResourceCallback(
                bytes,
                start,
                count,
                name,
                variant,
                extension,
                readOnly,
                container,
                type,
                length,
                hash
            );
        }
        var client = Start(setup: main => main.SetDecryptResourceCallback(Decrypt));
        client.Sync(Publish(1, Raw(LoadType.LoadFromBinaryAndDecrypt, Thousand), Binary("plain", "plain")));

        Assert.Equal(Thousand, client.Read("A"));
        Assert.Equal("plain", client.Text("PLAIN"));
        // One call covers the whole file from 0 to 1000. The binary that is not enciphered never
        // reaches the callback.
        Assert.Equal([("a", 0, 1000, false)], calls);
    }

    [Fact]
    public void Binaries_tell_where_they_lie_and_fail_when_they_are_gone()
    {
        var client = Installed(
            Binary("loose", "12345"),
            Binary("boxed", "123") with
            {
                FileSystem = "box",
            },
            Package("p", "P", "p")
        );
        var main = client.Main;
        (bool, bool, string?, string?) Where(string name) =>
            (
                main.GetBinaryPath(name, out _, out var inContainer, out var path, out var entry),
                inContainer,
                path,
                entry
            );

        Assert.Equal("12345", File.ReadAllText(main.GetBinaryPath("LOOSE")!));
        Assert.Null(main.GetBinaryPath("BOXED"));
        // A boxed binary reports the container as its path and its own file as the entry. An asset
        // that is not a binary gives false and nulls, and a length of -1 below.
        Assert.Equal(
            [(true, false, "loose.dat", null), (true, true, "box.dat", "boxed.dat"), (false, false, null, null)],
            [Where("LOOSE"), Where("BOXED"), Where("P")]
        );
        Assert.Equal([5, 3, -1], new[] { "LOOSE", "BOXED", "P" }.Select(main.GetBinaryLength));
        Assert.Equal(
            "Can not load binary 'LOOSE' from file system which is not use file system.",
            Assert.Throws<FrameworkException>(() => main.LoadBinaryFromFileSystem("LOOSE")).Message
        );

        // Removed after the client has taken stock, so both still count as ready and the failure
        // shows up at the read itself, as AssetError.
        File.Delete(Path.Join(Data, "loose.dat"));
        ModuleRegistry.Get<FileSystemManager>().GetFileSystem(Path.Join(Data, "box.dat"))!.DeleteFile("boxed.dat");
        Assert.Equal(LoadResourceStatus.AssetError, client.LoadBinary("LOOSE").Status);
        Assert.Equal(LoadResourceStatus.AssetError, client.LoadBinary("BOXED").Status);
    }
}
