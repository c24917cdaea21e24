using Kelvane.Engine.Hosting;

namespace Kelvane.Engine.Tests;

public sealed class StagedFileTests : IDisposable
{
    private const string Suffix = ".staging";

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory();

    private string Target => Path.Join(folder.FullName, "list.dat");

    public void Dispose() => folder.Delete(recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_write_stopped_before_the_rename_leaves_the_old_file(bool throws)
    {
        File.WriteAllText(Target, "old");
        bool Write(Stream file)
        {
            file.Write("the new and longer content"u8);
            file.Flush();
            // What a crash here would leave: the old file whole, the new one staged beside it.
            Assert.Equal(("old", true), (File.ReadAllText(Target), File.Exists(Target + Suffix)));
            return throws ? throw new IOException("disk full") : false;
        }

        if (throws)
            Assert.Throws<IOException>(() => StagedFile.Replace(Target, Suffix, Write));
        else
            Assert.False(StagedFile.Replace(Target, Suffix, Write));

        Assert.Equal("old", File.ReadAllText(Target));
        Assert.Equal([Target], Directory.GetFiles(folder.FullName));
    }

    [Fact]
    public void A_staged_file_left_by_a_crash_gives_way_to_the_next_write()
    {
        File.WriteAllText(Target, "old");
        File.WriteAllText(Target + Suffix, "a longer half-written file");

        StagedFile.Replace(Target, Suffix, file => file.Write("new"u8));

        Assert.Equal("new", File.ReadAllText(Target));
        Assert.Equal([Target], Directory.GetFiles(folder.FullName));
    }

    [Fact]
    public void A_missing_folder_is_made()
    {
        var path = Path.Join(folder.FullName, "a", "b", "c.txt");

        StagedFile.Replace(path, Suffix, file => file.Write("new"u8));

        Assert.Equal("new", File.ReadAllText(path));
    }
}
