/*
 * Turns the bodies of version lists into their structs, and writes local lists back.
 * WithBuiltinFormats enters these functions in a serializer's tables by version; the serializer
 * calls one after it has consumed the header and the version byte. A read or write makes one
 * VersionListReader or VersionListWriter, whose constructor handles the four-byte string key, and
 * passes it down through the private helpers, so the order of their calls is the byte layout.
 * Except in resource packs, version 0 has fixed-width numbers and version 1 brings 7-bit ones;
 * version 2 adds file systems.
 */
namespace Kelvane.Resources.Lists;

/// <summary>The bodies of every kind and version of list. docs/content-formats.md gives the layouts.</summary>
public static class BuiltinVersionListSerializer
{
    /// <summary>The one value that can be read without parsing a whole updatable list.</summary>
    public const string InternalResourceVersionKey = "InternalResourceVersion";

    public static PackageVersionList PackageVersionListDeserializeCallback_V0(Stream stream) => ReadPackage(stream, 0);

    public static PackageVersionList PackageVersionListDeserializeCallback_V1(Stream stream) => ReadPackage(stream, 1);

    public static PackageVersionList PackageVersionListDeserializeCallback_V2(Stream stream) => ReadPackage(stream, 2);

    public static UpdatableVersionList UpdatableVersionListDeserializeCallback_V0(Stream stream) =>
        ReadRelease(stream, 0, hasZipValues: true);

    public static UpdatableVersionList UpdatableVersionListDeserializeCallback_V1(Stream stream) =>
        ReadRelease(stream, 1, hasZipValues: true);

    public static UpdatableVersionList UpdatableVersionListDeserializeCallback_V2(Stream stream) =>
        ReadRelease(stream, 2, hasZipValues: true);

    public static LocalVersionList LocalVersionListDeserializeCallback_V0(Stream stream) => ReadLocal(stream, 0);

    public static LocalVersionList LocalVersionListDeserializeCallback_V1(Stream stream) => ReadLocal(stream, 1);

    public static LocalVersionList LocalVersionListDeserializeCallback_V2(Stream stream) => ReadLocal(stream, 2);

    public static bool LocalVersionListSerializeCallback_V0(Stream stream, LocalVersionList list) =>
        WriteLocal(stream, list, 0);

    public static bool LocalVersionListSerializeCallback_V1(Stream stream, LocalVersionList list) =>
        WriteLocal(stream, list, 1);

    public static bool LocalVersionListSerializeCallback_V2(Stream stream, LocalVersionList list) =>
        WriteLocal(stream, list, 2);

    public static bool UpdatableVersionListTryGetValueCallback_V0(Stream stream, string key, out object? value) =>
        TryReadValue(stream, key, compact: false, out value);

    /// <summary>
    /// Versions 1 and 2 open with the same compact fields, up to and including the resource
    /// version, so one function serves both.
    /// </summary>
    public static bool UpdatableVersionListTryGetValueCallback_V1_V2(Stream stream, string key, out object? value) =>
        TryReadValue(stream, key, compact: true, out value);

    /// <summary>
    /// Packs use the compact form even in version 0, so their entries have extensions and 7-bit
    /// lengths, unlike version 0 of the other lists.
    /// </summary>
    public static ResourcePackVersionList ResourcePackVersionListDeserializeCallback_V0(Stream stream)
    {
        var r = new VersionListReader(stream, compact: true);
        // The head is fixed-width in spite of the compact reader: with the key it takes 4 + 4 + 8
        // + 4 = 20 bytes before the entry count. Arguments are evaluated from left to right, so
        // their order must stay that of the stream.
        return new ResourcePackVersionList(
            (int)VersionListReader.NotNegative(r.Int32()),
            VersionListReader.NotNegative(r.Int64()),
            r.Int32(),
            r.Entries(() =>
                new ResourcePackVersionList.Resource(
                    r.Text(),
                    r.Text(),
                    r.Extension(),
                    r.Byte(),
                    r.Offset(),
                    r.Length(),
                    r.Int32(),
                    r.Length(),
                    r.Int32()
                )
            )
        );
    }

    /// <summary>Registers every version of this kind of list.</summary>
    public static PackageVersionListSerializer WithBuiltinFormats(this PackageVersionListSerializer serializer)
    {
        serializer.RegisterDeserializeCallback(0, PackageVersionListDeserializeCallback_V0);
        serializer.RegisterDeserializeCallback(1, PackageVersionListDeserializeCallback_V1);
        serializer.RegisterDeserializeCallback(2, PackageVersionListDeserializeCallback_V2);
        return serializer;
    }

    /// <inheritdoc cref="WithBuiltinFormats(PackageVersionListSerializer)"/>
    public static UpdatableVersionListSerializer WithBuiltinFormats(this UpdatableVersionListSerializer serializer)
    {
        serializer.RegisterDeserializeCallback(0, UpdatableVersionListDeserializeCallback_V0);
        serializer.RegisterDeserializeCallback(1, UpdatableVersionListDeserializeCallback_V1);
        serializer.RegisterDeserializeCallback(2, UpdatableVersionListDeserializeCallback_V2);
        // A version without a value callback makes TryGetValue return false, whereas one without a
        // deserialize callback makes Deserialize throw.
        serializer.RegisterTryGetValueCallback(0, UpdatableVersionListTryGetValueCallback_V0);
        serializer.RegisterTryGetValueCallback(1, UpdatableVersionListTryGetValueCallback_V1_V2);
        serializer.RegisterTryGetValueCallback(2, UpdatableVersionListTryGetValueCallback_V1_V2);
        return serializer;
    }

    /// <inheritdoc cref="WithBuiltinFormats(PackageVersionListSerializer)"/>
    public static ReadOnlyVersionListSerializer WithBuiltinFormats(this ReadOnlyVersionListSerializer serializer)
    {
        // No writer is registered here, so Serialize throws unless a caller adds one.
        RegisterLocalReaders(serializer);
        return serializer;
    }

    /// <inheritdoc cref="WithBuiltinFormats(PackageVersionListSerializer)"/>
    public static ReadWriteVersionListSerializer WithBuiltinFormats(this ReadWriteVersionListSerializer serializer)
    {
        // Serialize picks the highest registered version, so with these three it writes version 2
        // unless a caller registers a higher one.
        serializer.RegisterSerializeCallback(0, LocalVersionListSerializeCallback_V0);
        serializer.RegisterSerializeCallback(1, LocalVersionListSerializeCallback_V1);
        serializer.RegisterSerializeCallback(2, LocalVersionListSerializeCallback_V2);
        RegisterLocalReaders(serializer);
        return serializer;
    }

    /// <inheritdoc cref="WithBuiltinFormats(PackageVersionListSerializer)"/>
    public static ResourcePackVersionListSerializer WithBuiltinFormats(
        this ResourcePackVersionListSerializer serializer
    )
    {
        serializer.RegisterDeserializeCallback(0, ResourcePackVersionListDeserializeCallback_V0);
        return serializer;
    }

    private static void RegisterLocalReaders(VersionListSerializer<LocalVersionList> serializer)
    {
        serializer.RegisterDeserializeCallback(0, LocalVersionListDeserializeCallback_V0);
        serializer.RegisterDeserializeCallback(1, LocalVersionListDeserializeCallback_V1);
        serializer.RegisterDeserializeCallback(2, LocalVersionListDeserializeCallback_V2);
    }

    /// <summary>
    /// Reads only as far as the resource version. In version 0, with a game version of five bytes,
    /// that is 4 + 1 + 5 + 4 = 14 bytes. Any other key gives false and leaves the stream where it
    /// was.
    /// </summary>
    private static bool TryReadValue(Stream stream, string key, bool compact, out object? value)
    {
        value = null;
        if (key != InternalResourceVersionKey)
            return false;
        var r = new VersionListReader(stream, compact);
        // The game version is not wanted, but it has a variable length and must be read to reach
        // the number behind it.
        r.Text();
        value = r.Number();
        return true;
    }

    /// <summary>
    /// Reads the body as an updatable list, then drops the zip values, which ReadResource merely
    /// copied from the plain ones. The resources keep their order, so the indexes in file systems
    /// and groups still fit.
    /// </summary>
    private static PackageVersionList ReadPackage(Stream stream, int version)
    {
        var list = ReadRelease(stream, version, hasZipValues: false);
        var resources = Array.ConvertAll(
            list.Resources,
            r => new PackageVersionList.Resource(
                r.Name,
                r.Variant,
                r.Extension,
                r.LoadType,
                r.Length,
                r.HashCode,
                r.AssetIndexes
            )
        );
        return new(
            list.ApplicableGameVersion,
            list.InternalResourceVersion,
            list.Assets,
            resources,
            list.FileSystems,
            list.ResourceGroups
        );
    }

    /// <summary>A package list is an updatable list without the two zip values of each resource.</summary>
    private static UpdatableVersionList ReadRelease(Stream stream, int version, bool hasZipValues)
    {
        // The constructor consumes the key, so a second reader on this stream would take body
        // bytes for a key.
        var r = new VersionListReader(stream, compact: version > 0);
        var gameVersion = r.Text();
        var resourceVersion = r.Number();
        var (assets, resources) = version == 0 ? ReadNamedAssets(r, hasZipValues) : ReadIndexedAssets(r, hasZipValues);
        var fileSystems = ReadFileSystems(r, version);
        // In version 0 a member index has two bytes but the count still four: three members take 4
        // + 3 * 2 = 10 bytes.
        Func<int> index = version == 0 ? () => r.UInt16() : r.Number;
        var groups = r.Entries(() => new VersionList.ResourceGroup(r.Text(), r.Entries(index)));
        return new(gameVersion, resourceVersion, assets, resources, fileSystems, groups);
    }

    /// <summary>
    /// Assets precede resources in the stream. The with expression runs ReadResource first and
    /// reads the indexes after it, which matches their place behind the resource's own fields.
    /// </summary>
    private static (VersionList.Asset[], UpdatableVersionList.Resource[]) ReadIndexedAssets(
        VersionListReader r,
        bool hasZipValues
    ) =>
        (
            r.Entries(() => new VersionList.Asset(r.Text(), r.Entries(r.Number))),
            r.Entries(() => ReadResource(r, hasZipValues) with { AssetIndexes = r.Entries(r.Number) })
        );

    /// <summary>
    /// Version 0 names its assets. An asset's index is its place in name order; an unknown name gives -1.
    /// </summary>
    private static (VersionList.Asset[], UpdatableVersionList.Resource[]) ReadNamedAssets(
        VersionListReader r,
        bool hasZipValues
    )
    {
        // The total stands before the resources while the assets lie nested in them, so it is kept
        // here and compared once all are read.
        var assetCount = r.Count();
        var entries = r.Entries(() =>
        {
            var resource = ReadResource(r, hasZipValues);
            // Asset names are scrambled with the hash code of the resource that holds them, not
            // with the list's key, so the resource's fields must be read first.
            string? AssetName() => r.Text(resource.HashCode);
            return (
                Resource: resource,
                Assets: r.Entries(() => (Name: AssetName(), Dependencies: r.Entries(AssetName)))
            );
        });
        // If the first resource holds "b" and the second "a" and "c", the sorted order is a, b, c,
        // and their indexes become [1] and [0, 2].
        var sorted = entries
            .SelectMany(entry => entry.Assets)
            .OrderBy(asset => asset.Name, StringComparer.Ordinal)
            .ToArray();
        if (sorted.Length != assetCount)
            throw new InvalidDataException($"The list announces {assetCount} assets and holds {sorted.Length}.");

        var names = Array.ConvertAll(sorted, asset => asset.Name);
        // The search needs the same ordinal comparer as the sort. A miss returns the complement of
        // the insertion point, which Max lifts to -1: "b" in [a, c] gives -2, then -1.
        int IndexOf(string? name) => Math.Max(Array.BinarySearch(names, name, StringComparer.Ordinal), -1);
        // Only a dependency can get -1 here, since the resources' own assets are the source of the
        // names. An asset without a name makes the Asset constructor throw.
        return (
            Array.ConvertAll(
                sorted,
                asset => new VersionList.Asset(asset.Name, Array.ConvertAll(asset.Dependencies, IndexOf))
            ),
            Array.ConvertAll(
                entries,
                entry =>
                    entry.Resource with
                    {
                        AssetIndexes = Array.ConvertAll(entry.Assets, asset => IndexOf(asset.Name)),
                    }
            )
        );
    }

    private static UpdatableVersionList.Resource ReadResource(VersionListReader r, bool hasZipValues)
    {
        var plain = ReadLocalResource(r);
        // Without zip values nothing more is read, and the plain pair stands in: length 100 also
        // becomes the zip length. The null for the asset indexes turns into an empty array until
        // the caller sets them.
        var (zipLength, zipHashCode) = hasZipValues ? (r.Length(), r.Int32()) : (plain.Length, plain.HashCode);
        return new(
            plain.Name,
            plain.Variant,
            plain.Extension,
            plain.LoadType,
            plain.Length,
            plain.HashCode,
            zipLength,
            zipHashCode,
            null
        );
    }

    /// <summary>
    /// The argument order is the stream order, and must match what Identity and LengthAndHash
    /// write.
    /// </summary>
    private static LocalVersionList.Resource ReadLocalResource(VersionListReader r) =>
        new(r.Text(), r.Text(), r.Extension(), r.Byte(), r.Length(), r.Int32());

    /// <summary>
    /// Before version 2 this leaves the stream untouched, so a release goes straight on to its
    /// groups.
    /// </summary>
    private static VersionList.FileSystem[] ReadFileSystems(VersionListReader r, int version) =>
        version < 2 ? [] : r.Entries(() => new VersionList.FileSystem(r.Text(), r.Entries(r.Number)));

    private static LocalVersionList ReadLocal(Stream stream, int version)
    {
        var r = new VersionListReader(stream, compact: version > 0);
        return new LocalVersionList(r.Entries(() => ReadLocalResource(r)), ReadFileSystems(r, version));
    }

    /// <summary>
    /// Returns false for a default list before the writer can put out its key. Serialize has by
    /// then written the header and version, so the stream holds those four bytes and no body.
    /// </summary>
    private static bool WriteLocal(Stream stream, LocalVersionList list, int version)
    {
        if (!list.IsValid)
            return false;
        var w = new VersionListWriter(stream, compact: version > 0);
        w.Entries(
            list.Resources,
            resource =>
            {
                // Identity writes the extension only in compact form, so a list written as version
                // 0 loses it.
                w.Identity(resource);
                w.LengthAndHash(resource.Length, resource.HashCode);
            }
        );
        // Versions 0 and 1 have no place for file systems; those in the list are left out and the
        // result is still true.
        if (version >= 2)
            w.Entries(list.FileSystems, fileSystem => w.Indexes(fileSystem.Name, fileSystem.ResourceIndexes));
        return true;
    }
}
