/*
 * Checks how version lists are encoded, parsed, refused and installed. Some tests hand bytes,
 * written as hex or made by ListEncoder, straight to the parser; others publish a list to the
 * content server of World and let a client download or read it from its folders. Clients started
 * within one test share the folders below Folder, so a later Start shows what an earlier client
 * left on disk. The list formats 0, 1 and 2 are covered side by side where the layout matters, and
 * refusals are matched by their message text.
 */
using System.Text.Json;
using CsCheck;
using Kelvane.Framework;
using Kelvane.Resources.Lists;

namespace Kelvane.Resources.Tests;

public sealed class VersionListTests : World
{
    /// <summary>
    /// Written little-endian, so the key bytes in the list are 01 02 03 04, and text is combined
    /// with them by XOR, starting again at the first key byte for each string.
    /// </summary>
    private const int Key = 0x04030201;
    /// <summary>
    /// A whole list in format 2, 37 bytes long. After the header and key, 03 is a string length and
    /// 30 2c 33 XOR 01 02 03 gives 31 2e 30, which is "1.0". Then come version 7, one asset (40 XOR
    /// 01 is "A") without dependencies, and one resource (60 XOR 01 is "a"). Its variant and
    /// extension are both written as 00, although the extension is "dat". Load type 4 follows, then
    /// length 9 and hash cbf43926 in little-endian order, twice, as the stored and the plain
    /// content are the same.
    /// </summary>
    private const string Version2 =
        "564c5502 01020304 03302c33 07 01 0140 00 01 0160 00 00 04 09 2639f4cb 09 2639f4cb 01 00 00 00";

    /// <summary>
    /// The digits 1 to 9 are the usual check input of CRC-32, with the known result cbf43926.
    /// Without compression the served bytes are the content itself, so one length and one hash
    /// describe both.
    /// </summary>
    private static readonly ContentBuild Nine = new(7, [Binary("a", "123456789") with { Compress = false }]);

    private static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", ""));

    /// <summary>
    /// The list is returned unconverted, and "updatable" is the word that appears in "Parse
    /// updatable version list exception", on which the tests below match.
    /// </summary>
    private static UpdatableVersionList ReadUpdatable(byte[] bytes) =>
        new UpdatableVersionListSerializer()
            .WithBuiltinFormats()
            .Parse(new MemoryStream(bytes), "updatable", list => list);

    /// <summary>
    /// The lengths and checksums pin the encoder's output byte for byte, so any change to how a
    /// format is laid out fails here, even if the reader is changed along with it.
    /// </summary>
    [Theory]
    [InlineData(0, 58, "543afb50")]
    [InlineData(1, 36, "40181e30")]
    [InlineData(2, 37, "991d3465")]
    public void A_list_of_known_bytes_installs_once(int version, int length, string crc)
    {
        var list = ListEncoder.Updatable(Nine.ToList(), version, Key);
        Assert.Equal((length, crc), (list.Length, $"{BuiltResource.Crc(list):x8}"));
        // For format 2 the handwritten bytes are served in place of the encoder's. The request
        // expected below carries the checksum of the encoder's bytes, so it is met only if both
        // agree.
        var release = PublishRaw(version == 2 ? Hex(Version2) : list, 7);
        // Publishing a raw list brings no resource files with it, so the one it names is put in
        // place by hand, under a name that holds the CRC-32 of its content.
        File.WriteAllText(Path.Join(Served, "a.cbf43926.dat"), "123456789");

        var client = Start();
        client.Sync(release);
        Assert.Equal([$"/ContentVersion.{crc}.dat", "/a.cbf43926.dat"], Server.TakeRequests());
        Assert.Equal(("1.0", 7), (client.Main.ApplicableGameVersion, client.Main.InternalResourceVersion));
        Assert.Equal("123456789", client.Text("A"));

        // A new client on the same folders must know the version from disk. Version 7 is
        // installed, so 8 needs an update while 6 is already covered.
        client = Start();
        Assert.Equal(CheckVersionListResult.NeedUpdate, client.Main.CheckVersionList(8));
        Assert.Equal(CheckVersionListResult.Updated, client.Main.CheckVersionList(6));
        client.Sync(release);
        // The two requests of the first client were taken above, so an empty answer means that the
        // second sync was met wholly from disk.
        Assert.Empty(Server.TakeRequests());
        Assert.Equal("123456789", client.Text("A"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Shipped_lists_of_every_version_carry_variants_groups_and_dependencies(int version)
    {
        // The extension "bin" is used only from format 1 on and the container only from format 2
        // on, so each format is given just what it is expected to carry. "Z" depends on
        // "Greeting", which exists in two variants of "words".
        var build = new ContentBuild(
            3,
            [
                Package("ui/main", "Z", "z", "Greeting") with
                {
                    Groups = ["ui"],
                },
                Package("words", "Greeting", "hello") with
                {
                    Variant = "en-us",
                    Groups = ["ui"],
                },
                Package("words", "Greeting", "你好") with
                {
                    Variant = "zh-cn",
                    Groups = ["ui"],
                },
                Binary("b", "raw") with
                {
                    Extension = version > 0 ? "bin" : "dat",
                    FileSystem = version > 1 ? "box" : null,
                },
            ],
            version
        );
        // Both ways of shipping go to one folder without clashing: the package list is
        // ContentVersion.dat and the read-only list is ContentList.dat. Each mode of the loop then
        // reads its own.
        build.ShipAsPackage(Streaming);
        build.ShipReadOnly(Streaming);
        var release = build.Publish(Served);

        foreach (var mode in new[] { ResourceMode.Package, ResourceMode.Updatable })
        {
            // In updatable mode the release is checked against the shipped copies, and counts of
            // zero show that these satisfy it without a download.
            var client = Start(mode, "zh-cn");
            if (mode == ResourceMode.Package)
                client.Init();
            else
                Assert.Equal(new Counts(0, 0, 0), client.Check(release));

            Assert.Equal("z", client.Text("Z"));
            Assert.True(client.Main.CheckAssetInfo("Greeting"));
            Assert.Equal(("你好", "raw"), (client.Text("Greeting"), client.Text("B")));
            // Three resources of the build are in the group, but the one for "en-us" drops out
            // because the current variant is "zh-cn".
            Assert.Equal(
                ["ui/main.dat", "words.zh-cn.dat"],
                client.Main.GetResourceGroup("ui")!.GetResourceNames().Order()
            );
            // Of the four resources built, one variant is not counted, which leaves three. The
            // assets are "Z", "Greeting" and "B", as both variants share one asset name.
            Assert.Equal(
                (3, 3, 1f),
                (client.Main.ResourceCount, client.Main.AssetCount, client.Main.GetResourceGroup()!.Progress)
            );
        }
    }

    [Fact]
    public void A_local_list_is_written_compactly_under_a_fresh_key()
    {
        var serializer = new ReadWriteVersionListSerializer().WithBuiltinFormats();
        // Passes null for the containers, which is written as a count of zero, just as an empty
        // array of resources is.
        byte[] Write(params LocalVersionList.Resource[] resources)
        {
            var bytes = new MemoryStream();
            Assert.True(serializer.Serialize(bytes, new LocalVersionList(resources, null)));
            return bytes.ToArray();
        }

        // Four bytes of header, four of key and one zero count each for resources and containers.
        Assert.Equal(10, Write().Length);
        var written = Write(new LocalVersionList.Resource("a", null, "dat", 4, 300, -1));
        Assert.Equal("VLW\u0002"u8.ToArray(), written[..4]);
        // Skips the header and key. One resource follows, with a name of one byte masked by the
        // first key byte, then empty variant and extension and load type 4. The length 300 takes
        // two bytes, as 300 is 2 * 128 + 44: ac is 44 with the continuation bit, and 02 is the
        // rest. The hash -1 is stored at its fixed width of four bytes, and the last 00 counts the
        // containers.
        Assert.Equal([1, 1, (byte)('a' ^ written[4]), .. Hex("00 00 04 ac02 ffffffff 00")], written[8..]);
        // Two empty lists have nothing but their key to differ in, so equal bytes would mean a
        // reused key.
        Assert.NotEqual(Write(), Write());

        // A string's length is held in a single byte, so 255 bytes is the longest that can be
        // written and read back.
        var longest = new LocalVersionList.Resource(new string('x', 255), "en", "bin", 0, 0, 0);
        Assert.Equal([longest], serializer.Deserialize(new MemoryStream(Write(longest))).Resources);
        // The limit counts UTF-8 bytes and not characters: 128 times the two bytes of this letter
        // makes 256, one too many.
        var tooLong = new string('é', 128);
        var error = Assert.Throws<FrameworkException>(() =>
            Write(new LocalVersionList.Resource(tooLong, null, "dat", 0, 0, 0))
        );
        Assert.Equal($"String '{tooLong}' is too long.", error.Message);
        // A list that was never filled in is answered with false, not with an exception.
        Assert.False(serializer.Serialize(new MemoryStream(), default));
    }

    /// <summary>
    /// Each case breaks one step of the reading order: the header, the format number, a number
    /// whose fifth byte still announces another, an empty asset name, a string of five bytes with
    /// one present, and counts or lengths out of range. The bytes ffffffff07 hold 31 set bits,
    /// which is 2147483647, while ffffffff0f holds 32 and so reads as -1. The last case is in
    /// format 0, where counts take four bytes, and announces an asset that the rest of the list
    /// does not bear out.
    /// </summary>
    [Theory]
    [InlineData("564c5202", "Header is invalid, need 'VLU', current 'VLR'.")]
    [InlineData("564c5503", "Deserialize callback '3' is not exist.")]
    [InlineData("564c5502 00000000 00 ffffffff80", "7 bit encoded int is invalid.")]
    [InlineData("564c5502 00000000 00 01 01 00 00", "Name is invalid.")]
    [InlineData("564c5502 00000000 05 41", "Parse updatable version list exception 'Unable to read beyond")]
    [InlineData("564c5502 00000000 00 01 ffffffff07", "Parse updatable version list exception 'Count 2147483647")]
    [InlineData(
        "564c5502 00000000 00 01 ffffffff0f",
        "Parse updatable version list exception 'Count, length or offset -1"
    )]
    [InlineData(
        "564c5502 00000000 00 01 00 01 0161 00 00 04 ffffffff0f",
        "Parse updatable version list exception 'Count, length or offset -1"
    )]
    [InlineData(
        "564c5500 00000000 00 01000000 01000000 00000000 00000000",
        "Parse updatable version list exception 'The list announces 1 assets"
    )]
    public void A_malformed_list_says_what_is_wrong(string hex, string message) =>
        Assert.StartsWith(message, Assert.Throws<FrameworkException>(() => ReadUpdatable(Hex(hex))).Message);

    /// <summary>
    /// A damaged count must not be used to reserve memory before it is compared with what the list
    /// can hold. Whether the damaged list is read or refused does not matter here.
    /// </summary>
    [Fact]
    public void Damage_to_a_list_never_makes_the_reader_allocate_much()
    {
        var list = new ContentBuild(
            1,
            [Package("p", "A", "a", "B") with { Groups = ["g"] }, Package("q", "B", "b")]
        ).ToList();
        // Makes one to six changes for each sample. Positions start at 4, behind the header, but a
        // position past the end wraps round and may still land in it.
        Gen.Select(Gen.Int[0, 2], Gen.Select(Gen.Int[4, 200], Gen.Byte).Array[1, 6])
            .Sample(
                (version, damage) =>
                {
                    // Encoded anew for each sample, so damage from one sample does not carry over
                    // to the next.
                    var bytes = ListEncoder.Updatable(list, version, Key);
                    foreach (var (position, value) in damage)
                        bytes[position % bytes.Length] = value;
                    // Counted for this thread alone, because samples may run in parallel. Parsing
                    // happens on the same thread, and the limit is 1 MiB.
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    Record.Exception(() => ReadUpdatable(bytes));
                    return GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20;
                },
                iter: 2000
            );
    }

    /// <summary>
    /// What counts is the joined name, not its parts: "." with the extension "/x" becomes "../x",
    /// and "a" with the variant "/../../x" becomes "a./../../x.dat". The names of the lists, of
    /// client.lock and of the top folder "cache" are refused too, whatever their case and even with
    /// a trailing dot or space, which Windows drops from file names. The same rules hold for
    /// containers.
    /// </summary>
    [Theory]
    [InlineData("../x", null, "dat", null)]
    [InlineData("/x", null, "dat", null)]
    [InlineData(@"a\..\..\x", null, "dat", null)]
    [InlineData("c:x", null, "dat", null)]
    [InlineData("a//x", null, "dat", null)]
    [InlineData(".. /x", null, "dat", null)]
    [InlineData("a\nx", null, "dat", null)]
    [InlineData("a", "/../../x", "dat", null)]
    [InlineData(".", null, "/x", null)]
    [InlineData("ContentList", null, "dat", null)]
    [InlineData("g/contentversion", null, "dat", null)]
    [InlineData("ContentList.dat", null, "bak", null)]
    [InlineData("a.dat", null, "download", null)]
    [InlineData("a.dat", null, "staging", null)]
    [InlineData("a", null, "dat", "../c")]
    [InlineData("a", null, "dat", "ContentList")]
    [InlineData("ContentVersion.dat", null, "bak", null)]
    [InlineData("client", null, "lock", null)]
    [InlineData("Client", null, "LOCK. ", null)]
    [InlineData("client.lock", null, "probe", null)]
    [InlineData("cache/start-up", null, "profile", null)]
    [InlineData("Cache./x", null, "dat", null)]
    [InlineData("a", null, "dat", "cache/a")]
    public void A_listed_name_cannot_leave_the_resource_folder_or_hit_a_list(
        string name,
        string? variant,
        string extension,
        string? container
    )
    {
        VersionList.FileSystem[] containers = container is null ? [] : [new(container, [0])];
        var bytes = ListEncoder.Updatable(
            new("1", 1, [], [new(name, variant, extension, 4, 1, 1, 1, 1, [])], containers, [])
        );
        var error = Assert.Throws<FrameworkException>(() => ReadUpdatable(bytes));
        // The option (?s) lets the dot match a line break, which the message contains when the
        // refused name is "a\nx".
        Assert.Matches("(?s)^Parse updatable version list exception '.* is not allowed", error.Message);
    }

    /// <summary>
    /// Marks the edge of the rule above: "cache" is reserved only as the first folder, client.lock
    /// only at the top, and both only as whole names.
    /// </summary>
    [Theory]
    [InlineData("ui/cache/a", "dat")]
    [InlineData("cached/a", "dat")]
    [InlineData("client", "locks")]
    [InlineData("a/client", "lock")]
    public void A_name_that_only_resembles_a_file_of_the_client_is_read(string name, string extension)
    {
        var bytes = ListEncoder.Updatable(new("1", 1, [], [new(name, null, extension, 4, 1, 1, 1, 1, [])], [], []));
        Assert.Equal($"{name}.{extension}", Assert.Single(ReadUpdatable(bytes).Resources).ResourceName.FullName);
    }

    [Theory]
    [InlineData("package")]
    [InlineData("updatable")]
    [InlineData("read only")]
    public void A_hostile_list_on_the_device_stops_the_start_before_any_file_is_touched(string kind)
    {
        // Leaves a valid installation on the device, which the hostile list then partly replaces.
        // The client is stopped first so that it does not hold the files.
        Installed(Binary("a", "kept"));
        Stop();
        // The file that "../x" would reach, since the data and streaming folders both lie directly
        // in Folder. Its single byte even has the listed length.
        File.WriteAllText(Path.Join(Folder, "x.dat"), "!");
        var release = new UpdatableVersionList("1", 1, [], [new("../x", null, "dat", 4, 1, 1, 1, 1, [])], [], []);
        var local = ListEncoder.ReadOnly(new([new("../x", null, "dat", 4, 1, 1)], []));
        var (path, bytes) = kind switch
        {
            "package" => (Path.Join(Streaming, "ContentVersion.dat"), ListEncoder.Package(release)),
            "updatable" => (Path.Join(Data, "ContentVersion.dat"), ListEncoder.Updatable(release)),
            _ => (Path.Join(Streaming, "ContentList.dat"), local),
        };
        File.WriteAllBytes(path, bytes);
        // Taken after the hostile list is written, so the comparison at the end shows only files
        // that the start added or removed. It covers names, not contents.
        var files = FilesIn(Folder);

        var client = Start(kind == "package" ? ResourceMode.Package : ResourceMode.Updatable);
        var error = client.AwaitError(() =>
        {
            if (kind == "package")
                client.Main.InitResources(() => Assert.Fail("It must not complete."));
            else
                client.Main.CheckResources((_, _, _, _, _) => Assert.Fail("It must not complete."));
        });

        Assert.Contains($"Parse {kind} version list exception 'Resource name '../x.dat' is not allowed.'.", error);
        Assert.Equal(files, FilesIn(Folder));
    }

    /// <summary>
    /// The faults are ordered by how far the download gets: the reply, its length, its hash,
    /// decompression, the decompressed length and finally parsing.
    /// </summary>
    [Theory]
    [InlineData("missing", "HTTP 404")]
    [InlineData("short", "Latest version list zip length error")]
    [InlineData("endless", "Latest version list zip length error")]
    [InlineData("altered", "Latest version list zip hash code error")]
    [InlineData("not gzip", "Unable to decompress latest version list")]
    [InlineData("other length", "Latest version list length error, need '5', downloaded '6'.")]
    [InlineData("hostile", "Parse updatable version list exception")]
    public void A_failed_list_download_leaves_the_client_able_to_start_offline(string fault, string message)
    {
        var client = Installed(Binary("a", "first"));
        var stored = File.ReadAllBytes(Path.Join(Data, "ContentVersion.dat"));
        var release =
            fault == "hostile"
                ? PublishRaw(Hex("564c5502 00000000 00 02 ffffffff07"), 2)
                : Publish(2, Binary("a", "second"));
        var url = $"/ContentVersion.{release.VersionListHashCode:x8}.dat";
        // As long as the real download but with other content, so it passes the length check and
        // fails at a later one.
        var zeros = new byte[release.VersionListZipLength];
        switch (fault)
        {
            case "missing":
                File.Delete(Served + url);
                break;
            case "short":
                Serve(url, zeros[1..]);
                break;
            case "endless":
                // Sends data until the client hangs up, so the test ends only if the client stops
                // reading by itself once the announced length is exceeded.
                Replies[url] = async context =>
                {
                    while (!context.RequestAborted.IsCancellationRequested)
                        await context.Response.Body.WriteAsync(new byte[4096]);
                };
                break;
            case "altered" or "not gzip":
                Serve(url, zeros);
                // With the hash adjusted to the zeros, the hash check passes and the fault is
                // first noticed in decompression.
                release =
                    fault == "altered" ? release : release with { VersionListZipHashCode = BuiltResource.Crc(zeros) };
                break;
            case "other length":
                // The real list is longer than 6 bytes, yet the message reports 6, so
                // decompression stops one byte past the announced length.
                release = release with { VersionListLength = 5 };
                break;
        }

        client.Main.SetResourceMode(ResourceMode.Updatable);
        Assert.StartsWith(message, client.UpdateList(release));

        // Neither a partial download nor a staging file may remain, and the stored list must keep
        // its bytes, as the offline start below relies on it.
        Assert.Equal(["ContentList.dat", "ContentVersion.dat", "a.dat"], FilesIn(Data));
        Assert.Equal(stored, File.ReadAllBytes(Path.Join(Data, "ContentVersion.dat")));
        client = Start();
        Assert.Equal(new Counts(0, 0, 0), client.Check());
        Assert.Equal("first", client.Text("A"));
    }

    /// <summary>
    /// Each resource is given as name|extension, so "a.b|dat" and "a|b.dat" both come to a.b.dat. A
    /// container takes up a file name as well: with the first resource in "box", box.dat is in use.
    /// </summary>
    [Theory]
    [InlineData("a|dat", "a|dat", null, "You must set version info of 'a.dat' only once.")]
    [InlineData("a.b|dat", "a|b.dat", null, "'a.b.dat' is needed for two files")]
    [InlineData("a|dat", "box|dat", "box", "'box.dat' is needed for two files")]
    [InlineData("a.dat/b|dat", "a|dat", null, "'a.dat' is needed for a file and for a folder")]
    [InlineData("a|dat", "box.dat/b|dat", "box", "'box.dat' is needed for a file and for a folder")]
    [InlineData("a|dat", "preferences|json", null, "'preferences.json' belongs to the player")]
    [InlineData("a|dat", "Settings.json.tmp/b|dat", null, "'Settings.json.tmp' belongs to the player")]
    public void A_list_whose_files_would_overwrite_each_other_or_the_players_is_never_stored(
        string first,
        string second,
        string? containerOfFirst,
        string message
    )
    {
        var client = Installed(Binary("a", "kept"));
        var resources = new[] { first, second }
            .Select(name => name.Split("|"))
            .Select(name => new UpdatableVersionList.Resource(name[0], null, name[1], 4, 1, 1, 1, 1, []));
        VersionList.FileSystem[] containers = containerOfFirst is null ? [] : [new(containerOfFirst, [0])];
        var release = PublishRaw(ListEncoder.Updatable(new("1", 2, [], [.. resources], containers, [])), 2);

        client.Main.SetResourceMode(ResourceMode.Updatable);
        Assert.Contains(message, client.UpdateList(release));

        // Checked without a release, so the client works from the list on disk, which must still
        // be that of version 1.
        Assert.Equal(new Counts(0, 0, 0), client.Check());
        Assert.Equal("kept", client.Text("A"));
    }

    [Fact]
    public void A_name_that_could_not_be_written_back_to_a_list_is_refused()
    {
        // Each byte that is not UTF-8 reads as a character of three bytes.
        var name = "56" + string.Concat(Enumerable.Repeat("ff", 0x56));
        // The length byte 56 announces 86 bytes. Read as 86 replacement characters they would take
        // 258 bytes when written back, over the limit of 255; with 85 they would just fit.
        var list = Hex($"564c5502 00000000 00 01 00 01 {name} 00 00 04 00 00000000 00 00000000 00 00 00");
        Assert.Contains("is not allowed", Assert.Throws<FrameworkException>(() => ReadUpdatable(list)).Message);
    }

    [Fact]
    public void A_first_start_without_a_list_raises_and_a_damaged_list_asks_for_an_update()
    {
        var client = Start();
        Assert.Equal(CheckVersionListResult.NeedUpdate, client.Main.CheckVersionList(0));
        // The version check merely asks for an update when the list is missing, whereas checking
        // resources cannot go on without one and raises an error.
        var error = client.AwaitError(() => client.Main.CheckResources((_, _, _, _, _) => { }));
        Assert.Matches("Updatable version list 'file:///.*/ContentVersion.dat' is invalid, error message is '", error);

        Directory.CreateDirectory(Data);
        // Ten bytes end inside the version text, after one of its three characters. Nothing was
        // installed here, so the folder has to be created first.
        File.WriteAllBytes(Path.Join(Data, "ContentVersion.dat"), Hex(Version2)[..10]);
        Assert.Equal(CheckVersionListResult.NeedUpdate, client.Main.CheckVersionList(0));
    }

    [Fact]
    public void A_release_whose_version_is_not_above_the_served_one_is_refused_unless_it_replaces_any()
    {
        Publish(5, Binary("a", "first"));
        // Read into a list at once, since a lazy query would read the files only after the refused
        // attempts and compare them with themselves.
        var served = FilesIn(Served).Select(name => (name, File.ReadAllBytes(Path.Join(Served, name)))).ToList();
        // An equal version is refused just as a lower one is.
        foreach (var version in new[] { 5, 4 })
        {
            var refused = Assert.Throws<InvalidOperationException>(() => Publish(version, Binary("a", "second")));
            Assert.Contains("serves resource version 5, ", refused.Message);
            Assert.Contains($"this release's version {version}.", refused.Message);
        }
        Assert.Equal(served, FilesIn(Served).Select(name => (name, File.ReadAllBytes(Path.Join(Served, name)))));

        new ContentBuild(4, [Binary("a", "second")]).Publish(Served, replacesAnyVersion: true);
        Assert.Equal(4, ServedVersion());
        Publish(6, Binary("a", "third"));
        Assert.Equal(6, ServedVersion());
    }

    private int ServedVersion() =>
        JsonSerializer
            .Deserialize<VersionInformation>(
                File.ReadAllBytes(Path.Join(Served, ContentBuild.DefaultVersionInformationName))
            )!
            .InternalResourceVersion;
}
