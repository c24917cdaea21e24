using System.Diagnostics;
using Kelvane.Framework.Containers;
using Xunit.Sdk;

namespace Kelvane.Testing;

/// <summary>
/// Makes a file immutable until disposed, so that it can be neither replaced, renamed nor deleted, not even by root.
/// </summary>
internal sealed class ImmutableFile : IDisposable
{
    private static readonly Lazy<string?> Unsupported = new(Probe);
    private readonly string path;

    public ImmutableFile(string path)
    {
        this.path = path;
        var (exitCode, error) = Chattr("+i", path);
        Assert.True(exitCode == 0, $"chattr +i '{path}': {error}");
    }

    /// <summary>
    /// Why no file can be made immutable where the tests keep their folders, or null when one can. The flag needs root
    /// (or the right to change it) and a file system that keeps it.
    /// </summary>
    public static string? WhyUnsupported => Unsupported.Value;

    public void Dispose() => Chattr("-i", path);

    private static string? Probe()
    {
        var folder = Directory.CreateTempSubdirectory("kelvane-");
        var file = Path.Join(folder.FullName, "probe");
        File.WriteAllText(file, "");
        try
        {
            var (exitCode, error) = Chattr("+i", file);
            if (exitCode != 0)
                return $"No file can be made immutable in '{Path.GetTempPath()}' ({error.Trim()}).";
            Chattr("-i", file);
            return null;
        }
        catch (Exception error) when (error is System.ComponentModel.Win32Exception)
        {
            return $"chattr cannot be run: {error.Message}";
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static (int ExitCode, string Error) Chattr(string change, string path)
    {
        using var chattr = Process.Start(
            new ProcessStartInfo("chattr", [change, path]) { RedirectStandardError = true }
        )!;
        var error = chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        return (chattr.ExitCode, error);
    }
}

/// <summary>A fact that needs <see cref="ImmutableFile"/>, and is skipped with the reason where there is none.</summary>
internal sealed class ImmutableFileFactAttribute : FactAttribute
{
    public ImmutableFileFactAttribute() => Skip = ImmutableFile.WhyUnsupported;
}

/// <summary>One row of a theory that needs <see cref="ImmutableFile"/>, skipped with the reason where there is none.</summary>
internal sealed class ImmutableFileDataAttribute(params object[] data) : DataAttribute
{
    public override string? Skip { get; set; } = ImmutableFile.WhyUnsupported;

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [data];
}

/// <summary>
/// Keeps a file that is replaced through a staged copy beside it from being replaced until disposed: the file is made
/// immutable, or a folder stands where the staged copy would go.
/// </summary>
internal sealed class UnwritableFile : IDisposable
{
    public const string Immutable = "immutable";
    public const string StagingFolder = "staging folder";
    private readonly IDisposable undo;

    public UnwritableFile(string path, string fault)
    {
        if (fault == Immutable)
        {
            Refused = path;
            undo = new ImmutableFile(path);
            return;
        }
        Assert.Equal(StagingFolder, fault);
        Refused = path + FileSystemContainer.StagingSuffix;
        // Not empty, as an update tidies empty folders away.
        var staging = Directory.CreateDirectory(Refused);
        File.WriteAllText(Path.Join(staging.FullName, "x"), "x");
        undo = new FolderInTheWay(staging);
    }

    /// <summary>The path whose writing is refused.</summary>
    public string Refused { get; }

    public void Dispose() => undo.Dispose();

    private sealed class FolderInTheWay(DirectoryInfo folder) : IDisposable
    {
        public void Dispose() => folder.Delete(recursive: true);
    }
}
