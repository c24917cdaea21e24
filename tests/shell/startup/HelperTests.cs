/*
 * Checks the static helpers for digests, Base64, bits, time stamps, files and module paths, and
 * the component that forwards frame callbacks. File tests work in the folder of the test's own
 * loop, reached through In, and read failures back from Loop.Errors. The stage from the base class
 * is needed for that log, for GameEntry and for the scene clock. Expected values are mostly fixed
 * numbers that can be worked out by hand.
 */
using System.Text;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Scenes;
using Kelvane.Shell.Codecs;
using Kelvane.Shell.Files;
using Kelvane.Shell.Scenes;
using Kelvane.Shell.Timing;

namespace Kelvane.Shell.Tests.Startup;

public sealed class HelperTests : ShellStage
{
    [Fact]
    public void Digests_match_RFC_1321()
    {
        const string OfAbc = "900150983cd24fb0d6963f7d28e17f72";
        FileUtils.SaveFile(In("abc"), "abc");
        Assert.Equal((OfAbc, OfAbc), (MD5Utils.GetMd5Str32("abc"), MD5Utils.GetFileMD5(In("abc"))));
        // MD5Encrypt turns the raw digest into text: the bytes 90 and 98 are not valid UTF-8 on
        // their own and become U+FFFD, while 01, 50 and 3c stay as they are. The comparison is
        // ordinal because a cultural one may ignore control characters.
        Assert.StartsWith("\uFFFD\u0001P\uFFFD<", MD5Utils.MD5Encrypt("abc"), StringComparison.Ordinal);
        Assert.Null(MD5Utils.GetMd5Str32(null));
        Assert.StartsWith(
            "GetFileMD5() fail, error:",
            Assert.Throws<IOException>(() => MD5Utils.GetFileMD5(In("none"))).Message
        );
    }

    [Fact]
    public void Base64_gives_back_what_the_encoding_refuses_and_throws_on_bad_text()
    {
        // A strict encoding throws on a lone surrogate and on the byte FF, which "/w==" stands
        // for. The helpers then return their input unchanged, whereas malformed Base64 still ends
        // in a FormatException.
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        Assert.Equal(("5YqgYQ==", "加a"), (Base64Utils.Base64Encode("加a"), Base64Utils.Base64Decode("5YqgYQ==")));
        Assert.Equal(
            ("\ud800", "/w=="),
            (Base64Utils.Base64Encode(strict, "\ud800"), Base64Utils.Base64Decode(strict, "/w=="))
        );
        Assert.Throws<FormatException>(() => Base64Utils.Base64Decode("a*b="));
    }

    /// <summary>
    /// C# uses only the low five bits of a shift count for an int, so index 33 reads bit 1, which
    /// is set in 2. Index 31 of -1 reads the sign bit.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 1)]
    [InlineData(5, 1, 0)]
    [InlineData(-1, 31, 1)]
    [InlineData(2, 33, 1)]
    public void Bits_are_counted_modulo_32(int number, int index, int bit) =>
        Assert.Equal(bit, ByteUtils.GetValueInIndex(number, index));

    /// <summary>
    /// The stamp 1,700,000,000 is 22:13:20 in UTC, and eight hours more give 06:13:20 on the next
    /// day, whatever the time zone of the machine.
    /// </summary>
    [Fact]
    public void Stamps_count_from_eight_in_the_morning()
    {
        var expected = new DateTime(2023, 11, 15, 6, 13, 20);
        Assert.Equal(expected, TimeUtils.StampToDateTime(1_700_000_000));
        Assert.Equal(expected.AddMilliseconds(123), TimeUtils.StampToDateTimeMilliseconds(1_700_000_000_123));
    }

    [Fact]
    public void Files_are_saved_and_read_whole_and_failures_are_logged()
    {
        // The character takes three bytes in UTF-8, so 500 of them make 1500, and SaveFile returns
        // the bytes written. It creates the folders a and b on the way, and null content gives an
        // empty file.
        Assert.Equal(
            (1500, 0),
            (FileUtils.SaveFile(In("a/b/c"), new string('加', 500)), FileUtils.SaveFile(In("empty"), (byte[]?)null))
        );
        Assert.Equal(new string('加', 500), FileUtils.ReadFileText(In("a/b/c")));
        Assert.Equal(
            (1500, 1, 0),
            (
                FileUtils.GetFileSize(In("a/b/c")),
                FileUtils.GetFileSize(In("a/b/c"), 1),
                FileUtils.GetFileSize(In("none"))
            )
        );
        // A missing file reads as empty text and has size 0, and neither counts as an error in the
        // log.
        Assert.Equal("", FileUtils.ReadFileText(In("none")));
        Assert.Empty(Loop.Errors);

        Assert.Equal(-1, FileUtils.SaveFile(In("a/b"), "a folder is in the way"));
        // The open handle shares nothing, so reading fails while it is held. The result is null
        // and an error is logged.
        using (File.Open(In("a/b/c"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Null(FileUtils.ReadFile(In("a/b/c")));
        // Both prefixes are exactly ten characters long. The slice would throw on a shorter
        // message.
        Assert.Equal(["SaveFile()", "ReadFile()"], Loop.Errors.Select(error => error[..10]));
    }

    [Fact]
    public void A_tree_is_copied_with_exclusions_and_deleted_without_following_links()
    {
        // Each file holds its own name, so its content later tells which source it was copied
        // from.
        foreach (var name in new[] { "from/z.txt", "from/sub/a.txt", "from/sub/a.meta", "to/z.txt.bytes" })
            FileUtils.SaveFile(In(name), name);
        Assert.True(FileUtils.CopyDirAllFiles(In("from"), In("to"), [".meta"], ".bytes"));
        // The existing to/z.txt.bytes was overwritten, since it now holds "from/z.txt". The .meta
        // file is left out, and ".bytes" is appended to the copied names.
        Assert.Equal(["from/z.txt", "from/sub/a.txt"], FileUtils.GetAllFilePath(In("to")).Select(File.ReadAllText));
        Assert.False(
            FileUtils.CopyDirAllFiles(In("none"), In("to")) || FileUtils.CopyDirAllFiles(In("to"), In("from/z.txt"))
        );

        // The link leads back to the source tree and the file is read-only: deletion has to remove
        // both, yet the three source files must survive.
        Directory.CreateSymbolicLink(In("to/link"), In("from"));
        File.SetAttributes(In("to/z.txt.bytes"), FileAttributes.ReadOnly);
        Assert.True(
            FileUtils.SafeDeleteDir(In("to"), isDelRootDir: false) && FileUtils.SafeDeleteDir("", isDelRootDir: true)
        );
        Assert.Empty(Directory.GetFileSystemEntries(In("to")));
        Assert.Equal(3, FileUtils.GetAllFilePath(In("from")).Count);
    }

    [Theory]
    [InlineData("Game.dll.bytes", "HotFixdll.bytes")]
    [InlineData("Game.pdb.bytes", "HotFixpdb.bytes")]
    public void A_loose_module_lies_in_the_data_folder_or_for_a_developer_in_the_streaming_folder(
        string name,
        string stored
    )
    {
        Assert.Equal(
            $"file://{Path.Join(HostApp.PersistentFolder, "OrlixHotFix/HotFix/" + stored)}",
            AssetWork.GetHotfixDLLWebPath(name)
        );
        GameEntry.Base.EditorResourceMode = true;
        Assert.Equal(Path.Join(HostApp.StreamingFolder, name), AssetWork.GetHotfixDLLWebPath(name));
    }

    [Fact]
    public void Frames_and_fixed_steps_reach_the_callbacks()
    {
        List<float> lengths = [];
        // Both callbacks add to the same list, so it shows the order too: two fixed steps of 0.02
        // come before the frame of 0.03.
        new SceneObject("Clock").Add<FrameUpdateHelper>(helper =>
            helper.Event_Update = helper.Event_FixedUpdate = lengths.Add
        );
        Loop.Step(1, 0.03f);
        Assert.Equal([0.02f, 0.02f, 0.03f], lengths);
    }

    private string In(string name) => Path.Join(Loop.Folder, name);
}
