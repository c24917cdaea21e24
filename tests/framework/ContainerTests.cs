/*
 * Tests FileSystemContainer through its public calls and through the raw bytes of the box file it
 * keeps. A test fills a container, mostly closes it so that the file can be read, and opens it
 * again, in some tests after the bytes on disk were changed the way a crash or damage would change
 * them. Entries go in through the Write helper, which hands them over by way of a source file.
 * xUnit makes a new instance for every test, so no test sees the folder of another.
 */
using CsCheck;
using Kelvane.Framework.Containers;

namespace Kelvane.Framework.Tests;

public sealed class ContainerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelvane-").FullName;

    /// <summary>
    /// Nothing here makes "sub", so Create has to. The source file stays outside it, so a listing
    /// of "sub" shows what the container left there.
    /// </summary>
    private string Box => Path.Join(_folder, "sub", "box.dat");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_container_has_the_documented_bytes()
    {
        using (var container = FileSystemContainer.Create(Box))
            Write(container, "a", [1, 2, 3]);
        // The whole file is compared, 76 hex digits for 38 bytes, so a changed layout fails here
        // even if the new code can read its own files.
        Assert.Equal(
            "4b4653010040000000000400260000000000000057cd8cdd030000000100611afef397010203",
            Convert.ToHexStringLower(File.ReadAllBytes(Box))
        );
    }

    /// <summary>
    /// A null array stands for a deletion, any other for a write. The samples share one box path
    /// and one source file, so they must run on one thread, and Create must replace the box of the
    /// sample before.
    /// </summary>
    [Fact]
    public void Any_run_of_changes_reads_back_like_a_dictionary_and_stays_small() =>
        Gen.Select(Gen.Int[0, 2].Select(i => new[] { "a", "b", "目录/c" }[i]), Gen.Byte.Array[0, 300].Null())
            .Array[1, 25]
            .Sample(
                changes =>
                {
                    Dictionary<string, byte[]> model = [];
                    // The file limit equals the number of names, so no write may be refused.
                    using (var container = FileSystemContainer.Create(Box, maxFileCount: 3, maxBlockCount: 6))
                    {
                        foreach (var (name, bytes) in changes)
                        {
                            if (bytes is null)
                                Assert.Equal(model.Remove(name), container.DeleteFile(name));
                            else
                                Assert.True(Write(container, name, model[name] = bytes));
                            Assert.Equal(bytes, container.ReadFile(name));
                        }
                    }

                    using var reopened = FileSystemContainer.Open(Box, writable: false);
                    Assert.Equal(model.Count, reopened.FileCount);
                    // A segment that runs past the end is cut short, not refused: from offset 5,
                    // an entry of 50 bytes gives 45 and one of 3 bytes gives none.
                    Assert.All(
                        model,
                        entry => Assert.Equal(entry.Value.Skip(5).Take(90), reopened.ReadFileSegment(entry.Key, 5, 90))
                    );
                    // The bound depends on what is left, not on how much was written: 48 bytes for
                    // no entries, 684 for one of 300 bytes.
                    Assert.InRange(
                        new FileInfo(Box).Length,
                        24,
                        2 * (24 + model.Values.Sum(bytes => bytes.Length + 18))
                    );
                },
                iter: 25,
                threads: 1
            );

    [Fact]
    public void A_kill_at_any_byte_of_a_write_leaves_the_old_entries()
    {
        using (var container = FileSystemContainer.Create(Box))
            Write(container, "a", [1, 2, 3]);
        var before = File.ReadAllBytes(Box);
        using (var container = FileSystemContainer.Open(Box, writable: true))
            Write(container, "a", [4, 5, 6, 7]);
        var after = File.ReadAllBytes(Box);
        // The second write must leave the old entry's bytes in place. The first 24 bytes are left
        // out because they may differ.
        Assert.Equal(before[24..], after[24..before.Length]);

        // Joins the old file to a growing piece of what the second write added, from none of it to
        // all. Even with all of it, the old first 24 bytes must still lead to [1, 2, 3].
        for (var written = before.Length; written <= after.Length; written++)
        {
            File.WriteAllBytes(Box, [.. before, .. after[before.Length..written]]);
            using (var container = FileSystemContainer.Open(Box, writable: true))
                Write(container, "b", [9]);
            using var reopened = FileSystemContainer.Open(Box, writable: false);
            Assert.Equal(
                [
                    [1, 2, 3],
                    [9],
                ],
                new[] { reopened.ReadFile("a"), reopened.ReadFile("b") }
            );
        }
    }

    [Fact]
    public void The_space_of_an_unfinished_write_is_given_back()
    {
        using (var container = FileSystemContainer.Create(Box))
            Write(container, "a", [1, 2, 3]);
        var sound = File.ReadAllBytes(Box);
        File.AppendAllBytes(Box, new byte[1000]);
        File.WriteAllBytes(Box + FileSystemContainer.StagingSuffix, sound);

        // Opening for writing must by itself cut off the 1000 extra bytes and remove the staging
        // file.
        FileSystemContainer.Open(Box, writable: true).Dispose();

        Assert.Equal(sound, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Box)!))));
    }

    [Fact]
    public void Damage_to_anything_but_the_content_is_found_on_opening()
    {
        using (var container = FileSystemContainer.Create(Box))
            Write(container, "name", [1]);
        var sound = File.ReadAllBytes(Box);
        // The last byte is the entry's whole content, which this test leaves out. For i = 0 the
        // file is first cut to one byte, then has its first byte inverted.
        for (var i = 0; i < sound.Length - 1; i++)
        {
            foreach (
                byte[] damaged in new[] { sound[..(i + 1)], [.. sound[..i], (byte)~sound[i], .. sound[(i + 1)..]] }
            )
            {
                File.WriteAllBytes(Box, damaged);
                Assert.Throws<InvalidDataException>(() => FileSystemContainer.Open(Box, writable: false));
            }
        }
    }

    [Fact]
    public void A_full_container_refuses_new_names_and_an_open_entry_outlives_its_deletion()
    {
        using var container = FileSystemContainer.Create(Box, maxFileCount: 1, maxBlockCount: 2);
        Write(container, "a", [1, 2, 3]);
        // Opened before the deletion, so its bytes must survive both the deletion and the write
        // that follows.
        using var entry = container.OpenRead("a")!;

        Assert.False(Write(container, "b", [4]));
        Assert.False(container.WriteFile("a", Path.Join(_folder, "absent")));
        Assert.True(container.DeleteFile("a"));
        Assert.True(Write(container, "b", [4, 4, 4, 4]));

        var copy = new MemoryStream();
        entry.CopyTo(copy);
        Assert.Equal([1, 2, 3], copy.ToArray());
    }

    private bool Write(FileSystemContainer container, string name, byte[] bytes)
    {
        var source = Path.Join(_folder, "source");
        File.WriteAllBytes(source, bytes);
        return container.WriteFile(name, source);
    }
}
