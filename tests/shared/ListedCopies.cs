using System.IO.Hashing;
using Kelvane.Framework.Containers;
using Kelvane.Resources;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Storage;

namespace Kelvane.Testing;

/// <summary>What the read-write list of a data folder says of the copies beside it.</summary>
internal static class ListedCopies
{
    /// <summary>
    /// Every entry of the folder's read-write list names a copy with the entry's length and hash: the list never vouches
    /// for other bytes, so a check that trusts it keeps no wrong copy. A folder without a list vouches for nothing, and
    /// neither does an entry of length 0 with a hash other than 0, which no bytes have.
    /// </summary>
    public static void AssertVouchOnlyForTheirBytes(string folder)
    {
        var listPath = Path.Join(folder, ResourcePaths.LocalVersionListFileName);
        if (!File.Exists(listPath))
            return;
        LocalVersionList list;
        using (var file = File.OpenRead(listPath))
            list = new ReadWriteVersionListSerializer().WithBuiltinFormats().Deserialize(file);
        var containers = list
            .FileSystems.SelectMany(fileSystem => fileSystem.ResourceIndexes.Select(index => (index, fileSystem.Name)))
            .ToDictionary();
        foreach (var (index, entry) in list.Resources.Index())
        {
            if (entry is { Length: 0, HashCode: not 0 })
                continue;
            var name = entry.ResourceName.FullName;
            var container = containers.GetValueOrDefault(index);
            var copy = container is null ? LooseCopy(folder, name) : EntryCopy(folder, container, name);
            var hash = 0;
            if (copy is not null)
            {
                ResourceCipher.Apply(copy, 0, (LoadType)entry.LoadType, entry.HashCode);
                hash = (int)Crc32.HashToUInt32(copy);
            }
            Assert.True(
                (copy?.Length, hash) == (entry.Length, entry.HashCode),
                $"The list vouches for {entry.Length} bytes of hash {entry.HashCode} in '{name}' of '{container}', which holds {copy?.Length.ToString() ?? "nothing"} of hash {hash}."
            );
        }
    }

    private static byte[]? LooseCopy(string folder, string name) =>
        File.Exists(Path.Join(folder, name)) ? File.ReadAllBytes(Path.Join(folder, name)) : null;

    private static byte[]? EntryCopy(string folder, string container, string name)
    {
        var path = Path.Join(folder, ResourcePaths.ContainerFileName(container));
        if (!File.Exists(path))
            return null;
        using var opened = FileSystemContainer.Open(path, writable: false);
        return opened.ReadFile(name);
    }
}
