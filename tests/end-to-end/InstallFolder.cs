using Kelvane.Backend.Content;
using Kelvane.Engine.Hosting;
using Kelvane.Framework;
using Kelvane.Framework.Containers;
using Kelvane.Resources;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Storage;

namespace Kelvane.EndToEnd.Tests;

/// <summary>What a data folder holds once a client has installed a release in it.</summary>
internal static class InstallFolder
{
    /// <summary>Files that the client may keep for itself beside the release.</summary>
    private static readonly string[] ClientFiles =
    [
        "client.lock",
        ResourcePaths.RemoteVersionListFileName,
        SettingStore.FileName,
        Preferences.FileName,
    ];

    /// <summary>
    /// The folder holds the release and the player's own files, and nothing else: each loose copy and each container
    /// entry has the release's stored bytes, each container holds no other entry, the list names exactly the release's
    /// resources with their lengths and hashes, and no other file or folder is left, other than the client's profile.
    /// </summary>
    /// <param name="playerFiles">Paths relative to the folder, with their bytes.</param>
    public static void AssertHoldsExactly(
        string folder,
        IEnumerable<ContentResource> release,
        IReadOnlyDictionary<string, byte[]> playerFiles
    )
    {
        var built = release.Select(resource => new BuiltResource(resource)).ToList();
        var containers = built
            .Where(resource => resource.Source.FileSystem is not null)
            .GroupBy(resource => ResourcePaths.ContainerFileName(resource.Source.FileSystem!))
            .ToList();
        HashSet<string> expected =
        [
            .. ClientFiles,
            ResourcePaths.LocalVersionListFileName,
            .. playerFiles.Keys,
            .. containers.Select(container => container.Key),
            .. built
                .Where(resource => resource.Source.FileSystem is null)
                .Select(resource => resource.Source.ResourceName.FullName),
        ];
        var files = Directory
            .GetFiles(folder, "*", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(folder, path))
            .Where(path => !path.StartsWith("cache/", StringComparison.Ordinal))
            .ToHashSet();
        Assert.True(
            files.SetEquals(expected.Where(name => !ClientFiles.Contains(name) || files.Contains(name))),
            $"'{folder}' holds [{string.Join(", ", files.Except(expected).Order())}] beside the release, and lacks [{string.Join(", ", expected.Except(files).Except(ClientFiles).Order())}]."
        );
        var folders = Directory
            .GetDirectories(folder, "*", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(folder, path))
            .Where(path => path != "cache" && !path.StartsWith("cache/", StringComparison.Ordinal));
        Assert.All(
            folders,
            path => Assert.Contains(expected, name => name.StartsWith(path + "/", StringComparison.Ordinal))
        );

        foreach (var (name, bytes) in playerFiles)
            Assert.Equal(bytes, File.ReadAllBytes(Path.Join(folder, name)));
        foreach (var resource in built.Where(resource => resource.Source.FileSystem is null))
            Assert.True(
                resource
                    .Stored.AsSpan()
                    .SequenceEqual(File.ReadAllBytes(Path.Join(folder, resource.Source.ResourceName.FullName))),
                resource.Source.ResourceName.FullName
            );
        foreach (var container in containers)
        {
            using var opened = FileSystemContainer.Open(Path.Join(folder, container.Key), writable: false);
            Assert.True(
                opened.FileCount == container.Count(),
                $"Container {container.Key} holds {opened.FileCount} entries, and the release puts {container.Count()} there."
            );
            foreach (var resource in container)
                Assert.True(
                    resource.Stored.AsSpan().SequenceEqual(opened.ReadFile(resource.Source.ResourceName.FullName)),
                    $"{container.Key}:{resource.Source.ResourceName.FullName}"
                );
        }

        LocalVersionList list;
        using (var file = File.OpenRead(Path.Join(folder, ResourcePaths.LocalVersionListFileName)))
            list = new ReadWriteVersionListSerializer().WithBuiltinFormats().Deserialize(file);
        Assert.Equal(
            built
                .Select(resource =>
                    (resource.Source.ResourceName.FullName, resource.Source.Bytes.Length, resource.HashCode)
                )
                .Order(),
            list.Resources.Select(entry => (entry.ResourceName.FullName, entry.Length, entry.HashCode)).Order()
        );
    }
}
