using System.Text.Json;
using Kelvane.Framework.Containers;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Storage;

namespace Kelvane.Backend.Content;

/// <summary>One release of the main content or of a sub-game, which can be published, shipped or packed.</summary>
public sealed class ContentBuild
{
    public const string DefaultVersionInformationName = "ContentVersionInfo.json";

    private readonly int _listVersion;

    /// <param name="internalResourceVersion">Must rise with every release, or clients keep the list they have.</param>
    /// <param name="resources">A sub-game's names carry no prefix.</param>
    /// <param name="listVersion">The format version of the lists, 0 to 2.</param>
    /// <exception cref="InvalidOperationException">A client could not use this content.</exception>
    public ContentBuild(int internalResourceVersion, IEnumerable<ContentResource> resources, int listVersion = 2)
    {
        ContentResource[] sources = [.. resources];
        ContentRules.Check(sources, listVersion);
        _listVersion = listVersion;
        InternalResourceVersion = internalResourceVersion;
        Resources = Array.ConvertAll(sources, source => new BuiltResource(source));
    }

    public string GameVersion { get; init; } = "1.0";
    public int InternalGameVersion { get; init; }
    public int InternalResourceVersion { get; }
    public IReadOnlyList<BuiltResource> Resources { get; }

    /// <summary>
    /// Writes a list's bytes where a server offers them, and returns what must be announced about them.
    /// </summary>
    public static VersionInformation PublishList(string folder, byte[] list, int internalResourceVersion)
    {
        var zipped = BuiltResource.Gzip(list);
        var hashCode = BuiltResource.Crc(list);
        Write(folder, ResourcePaths.RemoteVersionListName(hashCode), zipped);
        return new(
            false,
            "",
            0,
            internalResourceVersion,
            "",
            list.Length,
            hashCode,
            zipped.Length,
            BuiltResource.Crc(zipped)
        );
    }

    /// <summary>
    /// Writes the served files, then the list, then the version information, so that a running server never announces
    /// what is not there yet. Files of earlier releases stay.
    /// </summary>
    /// <param name="folder">What the client's update prefix points at: for a sub-game, the game's own folder.</param>
    /// <param name="versionInformationName">The name that the client's launch data gives for the document.</param>
    /// <param name="replacesAnyVersion">
    /// Publish even over a release whose resource version is not below this one's, which clients that have it keep.
    /// </param>
    /// <exception cref="InvalidOperationException">
    /// The folder serves a release whose resource version is not below this one's. Nothing is written then.
    /// </exception>
    public VersionInformation Publish(
        string folder,
        string versionInformationName = DefaultVersionInformationName,
        bool replacesAnyVersion = false
    )
    {
        var document = Path.Join(folder, versionInformationName);
        if (!replacesAnyVersion && ServedVersion(document) is { } served && served >= InternalResourceVersion)
            throw new InvalidOperationException(
                $"'{document}' serves resource version {served}, and a client that has it would keep it in place of "
                    + $"this release's version {InternalResourceVersion}. Raise the version above {served}."
            );
        foreach (var resource in Resources)
            Write(folder, resource.RemoteFileName, resource.Served);
        var information = PublishList(
            folder,
            ListEncoder.Updatable(ToList(), _listVersion),
            InternalResourceVersion
        ) with
        {
            LatestGameVersion = GameVersion,
            InternalGameVersion = InternalGameVersion,
        };
        Write(folder, versionInformationName, JsonSerializer.SerializeToUtf8Bytes(information));
        return information;
    }

    /// <summary>Puts the whole release into an application's streaming folder, for the package mode.</summary>
    public void ShipAsPackage(string streamingFolder, string? game = null) =>
        Ship(
            streamingFolder,
            game,
            ResourcePaths.RemoteVersionListFileName,
            ListEncoder.Package(ToList(), _listVersion)
        );

    /// <summary>
    /// Puts the release into an updatable application, which then downloads only what differs from it.
    /// </summary>
    public void ShipReadOnly(string streamingFolder, string? game = null)
    {
        var list = ToList();
        var local = new LocalVersionList(
            [
                .. list.Resources.Select(r => new LocalVersionList.Resource(
                    r.Name,
                    r.Variant,
                    r.Extension,
                    r.LoadType,
                    r.Length,
                    r.HashCode
                )),
            ],
            list.FileSystems
        );
        Ship(streamingFolder, game, ResourcePaths.LocalVersionListFileName, ListEncoder.ReadOnly(local, _listVersion));
    }

    /// <summary>Writes every resource into one pack, which a client can apply in place of downloading.</summary>
    public void WritePack(string path)
    {
        var data = new MemoryStream();
        List<ResourcePackVersionList.Resource> entries = [];
        foreach (var (r, built) in ToList().Resources.Zip(Resources))
        {
            entries.Add(
                new(
                    r.Name,
                    r.Variant,
                    r.Extension,
                    r.LoadType,
                    data.Length,
                    r.Length,
                    r.HashCode,
                    r.ZipLength,
                    r.ZipHashCode
                )
            );
            data.Write(built.Served);
        }
        File.WriteAllBytes(path, ListEncoder.Pack(entries, data.ToArray()));
    }

    /// <summary>The release as a list. Each variant's copy of an asset is an entry of its own.</summary>
    public UpdatableVersionList ToList()
    {
        var assets = Resources.SelectMany(resource => resource.Source.Assets).ToArray();
        var assetIndexes = assets
            .Index()
            .DistinctBy(asset => asset.Item.Name)
            .ToDictionary(asset => asset.Item.Name, asset => asset.Index);
        List<UpdatableVersionList.Resource> entries = [];
        var firstAsset = 0;
        foreach (var built in Resources)
        {
            var source = built.Source;
            int[] held = [.. Enumerable.Range(firstAsset, source.Assets.Count)];
            entries.Add(
                new(
                    source.Name,
                    source.Variant,
                    source.Extension,
                    (byte)source.LoadType,
                    built.Stored.Length,
                    built.HashCode,
                    built.Served.Length,
                    built.ZipHashCode,
                    held
                )
            );
            firstAsset += held.Length;
        }
        return new(
            GameVersion,
            InternalResourceVersion,
            [
                .. assets.Select(asset => new VersionList.Asset(
                    asset.Name,
                    [.. asset.Dependencies.Select(name => assetIndexes[name])]
                )),
            ],
            [.. entries],
            [
                .. IndexesBy(r => r.FileSystem is null ? [] : [r.FileSystem])
                    .Select(set => new VersionList.FileSystem(set.Key, [.. set])),
            ],
            [.. IndexesBy(r => r.Groups).Select(set => new VersionList.ResourceGroup(set.Key, [.. set]))]
        );
    }

    /// <summary>The resource version of the document, or null if there is none that can be read.</summary>
    private static int? ServedVersion(string document)
    {
        try
        {
            return JsonSerializer.Deserialize<VersionInformation>(File.ReadAllBytes(document))?.InternalResourceVersion;
        }
        catch (Exception exception) when (exception is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Write(string folder, string name, byte[] bytes)
    {
        var path = Path.GetFullPath(Path.Join(folder, name));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path + ".new", bytes);
        File.Move(path + ".new", path, overwrite: true);
        return path;
    }

    private ILookup<string, int> IndexesBy(Func<ContentResource, IEnumerable<string>> names) =>
        Resources
            .SelectMany((resource, index) => names(resource.Source).Select(name => (name, index)))
            .ToLookup(member => member.name, member => member.index);

    /// <summary>Containers lie at the root whatever the game, so one that another game shipped is added to.</summary>
    private void Ship(string root, string? game, string listName, byte[] list)
    {
        var prefix = game is null ? "" : game + "/";
        foreach (var resource in Resources)
        {
            var storedName = prefix + resource.Source.ResourceName.FullName;
            var path = Write(root, storedName, resource.Stored);
            if (resource.Source.FileSystem is not { } fileSystem)
                continue;
            var containerPath = Path.Join(root, ResourcePaths.ContainerFileName(fileSystem));
            using var container = File.Exists(containerPath)
                ? FileSystemContainer.Open(containerPath, writable: true)
                : FileSystemContainer.Create(containerPath);
            if (!container.WriteFile(storedName, path))
                throw new IOException($"'{storedName}' could not be written to '{containerPath}'.");
            File.Delete(path);
        }
        Write(root, prefix + listName, list);
    }
}
