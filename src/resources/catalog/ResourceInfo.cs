namespace Kelvane.Resources.Catalog;

/// <summary>What a module knows of one resource that it can load.</summary>
internal sealed class ResourceInfo(
    ResourceName resourceName,
    string? fileSystemName,
    LoadType loadType,
    int length,
    int hashCode,
    bool storageInReadOnly,
    bool ready
)
{
    public ResourceName ResourceName => resourceName;
    public string? FileSystemName => fileSystemName;
    public LoadType LoadType => loadType;
    public int Length => length;

    /// <summary>The CRC-32 of the plain bytes.</summary>
    public int HashCode => hashCode;

    public bool StorageInReadOnly => storageInReadOnly;
    public bool Ready { get; private set; } = ready;

    /// <summary>
    /// The game prefix and the full name: the path below the root, or the name of the container entry.
    /// </summary>
    public required string StoredName { get; init; }

    /// <summary>The prefix of the merged game that it came with, or "" for one of the module's own.</summary>
    public string Game { get; init; } = "";

    public bool UseFileSystem => !string.IsNullOrEmpty(fileSystemName);
    public bool IsLoadFromBinary => loadType is >= LoadType.LoadFromBinary and <= LoadType.LoadFromBinaryAndDecrypt;

    public void MarkReady() => Ready = true;

    /// <summary>Its copy was found wrong and removed, so that no load uses it until it is fetched again.</summary>
    public void MarkRemoved() => Ready = false;
}
