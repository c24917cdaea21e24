using System.Diagnostics;

namespace Kelvane.Testing;

/// <summary>
/// Makes a file immutable until disposed, so that it can be neither replaced, renamed nor deleted, not even by root.
/// </summary>
internal sealed class ImmutableFile : IDisposable
{
    private readonly string path;

    public ImmutableFile(string path)
    {
        this.path = path;
        Chattr("+i");
    }

    public void Dispose() => Chattr("-i");

    private void Chattr(string change)
    {
        using var chattr = Process.Start("chattr", [change, path]);
        chattr.WaitForExit();
        Assert.True(chattr.ExitCode == 0, $"chattr {change} needs root and a file system that has the flag.");
    }
}
