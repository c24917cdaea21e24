/*
 * Turns version lists into bytes in memory. Updatable, Package and Pack start with three ASCII
 * letters and a version byte from Begin, then write the body through a VersionListWriter. The
 * first two share WriteRelease, whose layout depends on the version, while ReadOnly hands its list
 * to a library serializer.
 */
using System.Text;
using Kelvane.Resources.Lists;

namespace Kelvane.Backend.Content;

/// <summary>Writes the kinds of list that a client only reads. docs/content-formats.md gives the layouts.</summary>
/// <remarks>It checks nothing: <see cref="ContentBuild"/> does.</remarks>
public static class ListEncoder
{
    public static byte[] Updatable(UpdatableVersionList list, int version = 2, int? key = null) =>
        Encode("VLU", version, key, w => WriteRelease(w, list, version, hasZipValues: true));

    /// <summary>The package list of the same content: the zip values are left out.</summary>
    public static byte[] Package(UpdatableVersionList list, int version = 2, int? key = null) =>
        Encode("VLP", version, key, w => WriteRelease(w, list, version, hasZipValues: false));

    public static byte[] ReadOnly(LocalVersionList list, int version = 2)
    {
        // The serializer is new for each call, so the one callback registered here decides the
        // layout. A version other than 0 or 1 gets the V2 callback.
        var serializer = new ReadOnlyVersionListSerializer();
        serializer.RegisterSerializeCallback(
            (byte)version,
            version switch
            {
                0 => BuiltinVersionListSerializer.LocalVersionListSerializeCallback_V0,
                1 => BuiltinVersionListSerializer.LocalVersionListSerializeCallback_V1,
                _ => BuiltinVersionListSerializer.LocalVersionListSerializeCallback_V2,
            }
        );
        var bytes = new MemoryStream();
        serializer.Serialize(bytes, list);
        return bytes.ToArray();
    }

    /// <summary>A whole pack: the list, then the data that the entries' offsets point into.</summary>
    public static byte[] Pack(IReadOnlyCollection<ResourcePackVersionList.Resource> entries, byte[] data)
    {
        // The data offset has a fixed width, so a first pass finds it.
        return [.. Head(Head(0).Length), .. data];

        // Runs twice with the same entries, and only the value of dataOffset differs. If the first
        // pass gives 60 bytes, the second writes 60 there, and the data starts at byte 60 of the
        // pack.
        byte[] Head(int dataOffset)
        {
            var bytes = Begin("VLK", 0);
            // Compact although the version byte is 0, unlike in Encode, where version 0 turns it
            // off.
            var w = new VersionListWriter(bytes, compact: true);
            w.Int32(dataOffset);
            w.Int64(data.Length);
            // Covers the data alone, so filling in the offset does not change it.
            w.Int32(BuiltResource.Crc(data));
            w.Entries(
                entries,
                entry =>
                {
                    w.Identity(entry);
                    w.Offset(entry.Offset);
                    w.LengthAndHash(entry.Length, entry.HashCode);
                    w.LengthAndHash(entry.ZipLength, entry.ZipHashCode);
                }
            );
            return bytes.ToArray();
        }
    }

    private static MemoryStream Begin(string header, int version)
    {
        var bytes = new MemoryStream();
        bytes.Write([.. Encoding.ASCII.GetBytes(header), (byte)version]);
        return bytes;
    }

    /// <summary>
    /// The letters and the version byte go straight to the stream before the writer exists, so the
    /// key has no effect on them.
    /// </summary>
    private static byte[] Encode(string header, int version, int? key, Action<VersionListWriter> writeBody)
    {
        var bytes = Begin(header, version);
        writeBody(new VersionListWriter(bytes, compact: version > 0, key));
        return bytes.ToArray();
    }

    private static void WriteRelease(VersionListWriter w, UpdatableVersionList list, int version, bool hasZipValues)
    {
        w.Text(list.ApplicableGameVersion);
        w.Number(list.InternalResourceVersion);
        // Version 0 has no asset table, only a total of references: resources with 2 and 3 assets
        // give 5, even if they share one. Later versions write the table, and the indexes further
        // on point into it, so the order of list.Assets matters.
        if (version == 0)
            w.Int32(list.Resources.Sum(resource => resource.AssetIndexes.Length));
        else
            w.Entries(list.Assets, asset => w.Indexes(asset.Name, asset.DependencyAssetIndexes));
        w.Entries(list.Resources, WriteResource);
        // Below version 2 the containers are left out without an error.
        if (version >= 2)
            w.Entries(list.FileSystems, fileSystem => w.Indexes(fileSystem.Name, fileSystem.ResourceIndexes));
        w.Entries(list.ResourceGroups, WriteGroup);

        void WriteResource(UpdatableVersionList.Resource resource)
        {
            w.Identity(resource);
            w.LengthAndHash(resource.Length, resource.HashCode);
            if (hasZipValues)
                w.LengthAndHash(resource.ZipLength, resource.ZipHashCode);
            // Version 0 spells out each asset and its dependencies by name under the resource,
            // passing the resource's hash code as the key for those texts. Later versions write
            // just the index.
            w.Entries(
                resource.AssetIndexes,
                version == 0 ? index => WriteNamedAsset(index, resource.HashCode) : w.Number
            );
        }

        void WriteNamedAsset(int index, int key)
        {
            w.Text(list.Assets[index].Name, key);
            w.Entries(
                list.Assets[index].DependencyAssetIndexes,
                dependency => w.Text(list.Assets[dependency].Name, key)
            );
        }

        void WriteGroup(VersionList.ResourceGroup group)
        {
            w.Text(group.Name);
            // Version 0 stores an index in 16 bits. The checked cast makes 65536 throw an
            // OverflowException, where a plain cast would wrap it to 0 and name the wrong
            // resource.
            w.Entries(group.ResourceIndexes, version == 0 ? index => w.UInt16(checked((ushort)index)) : w.Number);
        }
    }
}
