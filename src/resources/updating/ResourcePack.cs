/*
 * Opens a pack file whose list comes first and whose data fills the rest, and refuses it in the
 * constructor if the list is invalid or the two lengths disagree. The hash check and extraction
 * share one stream, so each sets the position itself and they may run in either order, but not at
 * the same time.
 */
using Kelvane.Framework;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Storage;

namespace Kelvane.Resources.Updating;

/// <summary>An open resource pack whose length agrees with its list.</summary>
internal sealed class ResourcePack : IDisposable
{
    private readonly FileStream _file;

    public ResourcePack(string path, ResourcePackVersionListSerializer serializer)
    {
        Path = path;
        _file = File.OpenRead(path);
        try
        {
            List = serializer.Deserialize(_file);
            if (!List.IsValid)
                throw new FrameworkException("Deserialize resource pack version list failure.");
            if (_file.Length - List.Offset != List.Length)
                throw new FrameworkException("Resource pack length is invalid.");
        }
        catch
        {
            // The caller gets no object to dispose when the constructor throws, so the file is
            // closed here.
            _file.Dispose();
            throw;
        }
    }

    public string Path { get; }
    public ResourcePackVersionList List { get; }

    public bool DataMatchesHashCode()
    {
        _file.Position = List.Offset;
        return ResourceFiles.Crc(_file) == List.HashCode;
    }

    /// <summary>Copies an entry's served bytes to a file. False when the pack's data does not hold them all.</summary>
    public bool Extract(ResourcePackVersionList.Resource entry, string path)
    {
        // With 100 data bytes and a ZipLength of 30, offset 70 passes and 71 is refused.
        if (entry.Offset > List.Length - entry.ZipLength)
            return false;
        _file.Position = List.Offset + entry.Offset;
        return ResourceFiles.Save(_file, path, entry.ZipLength) == entry.ZipLength;
    }

    public void Dispose() => _file.Dispose();
}
