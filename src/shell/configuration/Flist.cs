namespace Kelvane.Shell.Configuration;

/// <summary>The list of configuration files that a server offers. Its members are named as they are stored.</summary>
public sealed class Flist
{
    public int version { get; set; }

    /// <summary>The address below which the files lie.</summary>
    public string url { get; set; } = "";

    public List<FileInfo> files { get; set; } = [];
}

/// <summary>One file of a <see cref="Flist"/>.</summary>
public sealed record FileInfo
{
    /// <summary>The path below the list's address, and below the read-write folder.</summary>
    public string file { get; set; } = "";

    /// <summary>The digest of the file's bytes in hexadecimal; empty when the list gives none.</summary>
    public string md5 { get; set; } = "";

    public int size { get; set; }

    internal bool HasDigest(string? digest) => md5.Equals(digest, StringComparison.OrdinalIgnoreCase);
}
