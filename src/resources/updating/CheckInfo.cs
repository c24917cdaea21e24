using Kelvane.Framework;
using Kelvane.Resources.Catalog;

namespace Kelvane.Resources.Updating;

internal enum CheckStatus : byte
{
    Unknown,
    StorageInReadOnly,
    StorageInReadWrite,

    /// <summary>The remote entry belongs to another variant.</summary>
    Unavailable,

    Update,

    /// <summary>The remote list does not name the resource.</summary>
    Disuse,
}

/// <summary>What a local list says of a resource.</summary>
internal sealed record LocalVersionInfo(string? FileSystemName, LoadType LoadType, int Length, int HashCode)
{
    public bool UseFileSystem => !string.IsNullOrEmpty(FileSystemName);

    /// <inheritdoc cref="ReadWriteResourceInfo.Unsettled"/>
    public bool IsUnsettled => ReadWriteResourceInfo.IsUnsettled(Length, HashCode);

    public bool HasContentOf(ReleasedResource remote) =>
        !IsUnsettled && LoadType == remote.LoadType && Length == remote.Length && HashCode == remote.HashCode;
}

/// <summary>The three lists' views of one resource, and what follows from them.</summary>
internal sealed class CheckInfo(ResourceName resourceName)
{
    private LocalVersionInfo? _readOnlyInfo;

    public ResourceName ResourceName => resourceName;
    public ReleasedResource? VersionInfo { get; set; }
    public LocalVersionInfo? ReadWriteInfo { get; private set; }
    public CheckStatus Status { get; private set; }
    public bool NeedRemove { get; private set; }

    public bool NeedMoveToDisk => ChangesStorage && ReadWriteInfo!.UseFileSystem;
    public bool NeedMoveToFileSystem => ChangesStorage && VersionInfo!.UseFileSystem;

    private bool ChangesStorage =>
        Status == CheckStatus.StorageInReadWrite && ReadWriteInfo!.FileSystemName != VersionInfo!.FileSystemName;

    public static FrameworkException SetTwice(string view, ResourceName name) =>
        new($"You must set {view} info of '{name}' only once.");

    public void SetReadOnlyInfo(LocalVersionInfo info) =>
        _readOnlyInfo = _readOnlyInfo is null ? info : throw SetTwice("readonly", resourceName);

    public void SetReadWriteInfo(LocalVersionInfo info) =>
        ReadWriteInfo = ReadWriteInfo is null ? info : throw SetTwice("read-write", resourceName);

    /// <param name="currentVariant">The module's variant.</param>
    /// <param name="ignoreOtherVariant">Whether the copy of an unavailable resource is kept.</param>
    /// <param name="isStored">Whether the copy that the read-write list names is really there.</param>
    public void RefreshStatus(string? currentVariant, bool ignoreOtherVariant, Predicate<CheckInfo> isStored)
    {
        Status = VersionInfo switch
        {
            null => CheckStatus.Disuse,
            _ when !resourceName.IsUsedUnder(currentVariant) => CheckStatus.Unavailable,
            var remote
                when _readOnlyInfo?.HasContentOf(remote) == true
                    && _readOnlyInfo.FileSystemName == remote.FileSystemName => CheckStatus.StorageInReadOnly,
            var remote when ReadWriteInfo?.HasContentOf(remote) == true && isStored(this) =>
                CheckStatus.StorageInReadWrite,
            _ => CheckStatus.Update,
        };
        var keep =
            Status == CheckStatus.StorageInReadWrite || (Status == CheckStatus.Unavailable && ignoreOtherVariant);
        NeedRemove = ReadWriteInfo is not null && (!keep || ReadWriteInfo.IsUnsettled);
    }
}
