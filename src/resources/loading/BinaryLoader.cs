/*
 * Answers questions about raw single-file resources and reads them, either as loose files or as
 * entries of a container. Each query or read looks the name up through the module and passes the
 * result to Obstacle, which decides whether it can be used. LoadBinary reads a container entry at
 * once and calls back before it returns, while a loose file goes to the resource helper and is
 * reported through that helper's callbacks. Bytes are decrypted in place first and compared with
 * the catalog's hash second, because the check is made on plain bytes.
 */
using Kelvane.Framework;
using Kelvane.Framework.Containers;
using Kelvane.Resources.Catalog;
using Kelvane.Resources.Storage;

namespace Kelvane.Resources.Loading;

/// <summary>Reads binary assets: resources that are one raw file. They take no agent and are not pooled.</summary>
internal sealed class BinaryLoader(ResourceModule module)
{
    /// <summary>
    /// An empty asset gives 0, so -1 is left to mean that the name is unknown, not ready or not
    /// binary.
    /// </summary>
    public int GetBinaryLength(string name) => FindReady(name)?.Length ?? -1;

    /// <summary>
    /// Null also comes back for a usable asset inside a container, which has no path of its own;
    /// the overload below tells the two cases apart.
    /// </summary>
    public string? GetBinaryPath(string name) =>
        FindReady(name) is { UseFileSystem: false } info ? module.PathOf(info) : null;

    public bool GetBinaryPath(
        string name,
        out bool storageInReadOnly,
        out bool storageInFileSystem,
        out string? relativePath,
        out string? fileName
    )
    {
        var info = FindReady(name);
        storageInReadOnly = info?.StorageInReadOnly ?? false;
        storageInFileSystem = info?.UseFileSystem ?? false;
        // A container entry is named by two parts, the container's file and the entry within it. A
        // loose file needs only the first, so fileName stays null.
        relativePath = storageInFileSystem ? ResourcePaths.ContainerFileName(info!.FileSystemName!) : info?.StoredName;
        fileName = storageInFileSystem ? info!.StoredName : null;
        return info is not null;
    }

    public void LoadBinary(string name, LoadBinaryCallbacks callbacks, object? userData)
    {
        var info = module.FindBinary(name);
        if (Obstacle(info) is var (status, reason))
        {
            // Raises instead when the caller gave no failure callback. The loose-file failures
            // below are dropped silently in that case.
            Refuse(status, $"Can not load binary '{name}' which is {reason}.");
        }
        else if (info!.UseFileSystem)
        {
            if (TryReadEntry(name, info, out var problem) is { } bytes)
                callbacks.LoadBinarySuccessCallback(name, bytes, 0, userData);
            else
                Refuse(LoadResourceStatus.AssetError, problem);
        }
        else
        {
            var loose = new LoadBytesCallbacks(
                (_, bytes, duration, _) =>
                {
                    module.Decrypt(info, bytes, 0, bytes.Length, position: 0);
                    if (module.FindWrongCopy(info, bytes) is { } problem)
                        callbacks.LoadBinaryFailureCallback?.Invoke(
                            name,
                            LoadResourceStatus.AssetError,
                            problem,
                            userData
                        );
                    else
                        callbacks.LoadBinarySuccessCallback(name, bytes, duration, userData);
                },
                (_, message, _) =>
                    callbacks.LoadBinaryFailureCallback?.Invoke(name, LoadResourceStatus.AssetError, message, userData)
            );
            module.RequireResourceHelper().LoadBytes(ResourcePaths.ToRemotePath(module.PathOf(info)), loose, null);
        }

        void Refuse(LoadResourceStatus status, string message) =>
            ResourceLoader.Refuse(callbacks.LoadBinaryFailureCallback, name, status, message, userData);
    }

    /// <summary>The plain bytes of a segment of a container entry, or null when the read yields none.</summary>
    public byte[]? ReadSegment(string name, int offset, int length)
    {
        var (info, container) = Open(name);
        if (container.ReadFileSegment(info.StoredName, offset, length) is not { Length: > 0 } bytes)
            return null;
        // The offset is passed on as the position within the entry: 20 bytes read at offset 100
        // are decrypted as bytes 100 to 119, not as the first 20.
        module.Decrypt(info, bytes, 0, bytes.Length, offset);
        Verify(info, offset, bytes);
        return bytes;
    }

    /// <summary>Reads a segment's plain bytes into a buffer and returns their count.</summary>
    public int ReadSegment(string name, int offset, byte[] buffer, int startIndex, int length)
    {
        var (info, container) = Open(name);
        // Subtracting avoids the overflow that startIndex + length could cause. A start beyond the
        // buffer makes the difference negative, which any length of 0 or more exceeds.
        if (startIndex < 0 || length < 0 || length > buffer.Length - startIndex)
            throw new FrameworkException("Start index or length is invalid.");
        var count = container.ReadFileSegment(info.StoredName, offset, buffer.AsSpan(startIndex, length));
        module.Decrypt(info, buffer, startIndex, count, offset);
        Verify(info, offset, buffer.AsSpan(startIndex, count));
        return count;
    }

    /// <summary>A read of the whole copy is checked against its hash code, and a wrong copy is removed.</summary>
    /// <exception cref="InvalidDataException">The copy is wrong.</exception>
    private void Verify(ResourceInfo info, int offset, ReadOnlySpan<byte> plainBytes)
    {
        // The hash covers the entire copy, so a partial read cannot be compared with it. In the
        // buffer overload the bytes are already in the caller's buffer when this raises.
        if (offset == 0 && plainBytes.Length == info.Length && module.FindWrongCopy(info, plainBytes) is { } problem)
            throw new InvalidDataException(problem);
    }

    private static (LoadResourceStatus, string)? Obstacle(ResourceInfo? info) =>
        info switch
        {
            null => (LoadResourceStatus.NotExist, "not exist"),
            { Ready: false } => (LoadResourceStatus.NotReady, "not ready"),
            { IsLoadFromBinary: false } => (LoadResourceStatus.TypeError, "not a binary asset"),
            _ => null,
        };

    /// <summary>
    /// The var pattern matches null too and only names the value; it is Obstacle that turns an
    /// unknown name away.
    /// </summary>
    private ResourceInfo? FindReady(string name) =>
        module.FindBinary(name) is var info && Obstacle(info) is null ? info : null;

    private (ResourceInfo, FileSystemContainer) Open(string name)
    {
        var info = module.FindBinary(name);
        // A null reason proves that info is not null, which the return below relies on.
        if ((Obstacle(info)?.Item2 ?? (info!.UseFileSystem ? null : "not use file system")) is { } reason)
            throw new FrameworkException($"Can not load binary '{name}' from file system which is {reason}.");
        return (info!, module.GetFileSystem(info!.FileSystemName, info.StorageInReadOnly));
    }

    private byte[]? TryReadEntry(string name, ResourceInfo info, out string problem)
    {
        // Set before the read, since a null from ReadSegment carries no reason; an exception
        // replaces it with its own message.
        problem = $"Can not load binary '{name}' which is missing from file system '{info.FileSystemName}'.";
        try
        {
            // ReadSegment gives null for zero bytes, so an empty asset would be reported as
            // missing without this case. The huge length asks for everything, and Verify then sees
            // a full read.
            return info.Length == 0 ? [] : ReadSegment(name, 0, int.MaxValue);
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            problem = error.Message;
            return null;
        }
    }
}
