using Kelvane.Engine.Hosting;
using Kelvane.Framework;
using Kelvane.Resources.Catalog;
using Kelvane.Resources.Storage;

namespace Kelvane.Resources.Updating;

/// <summary>Reads the server's list, and refuses one that cannot be installed without destroying something.</summary>
/// <remarks>The download and the check share it, so that a list is only stored if a check will accept it.</remarks>
internal static class RemoteList
{
    /// <summary>The read-write root is normally the persistent folder, which also holds these.</summary>
    private static readonly HashSet<string> PlayerFiles = new(
        new[] { Preferences.FileName, SettingStore.FileName }.SelectMany(name =>
            new[] { name, name + Preferences.TemporarySuffix }
        ),
        StringComparer.OrdinalIgnoreCase
    );

    /// <param name="module">Gives the serializer, and the prefix if it is the per-game module.</param>
    /// <param name="stream">The plain list.</param>
    /// <param name="variant">Resources of any other variant are left out.</param>
    /// <param name="game">The prefix of the game being merged, or "".</param>
    public static Release Parse(ResourceModule module, Stream stream, string? variant, string game) =>
        module.UpdatableVersionListSerializer!.Parse(
            stream,
            "updatable",
            list =>
            {
                var release = new Release(list, variant, game, firstAssetWins: module.IsMain);
                CheckLayout(FilesOf(release, module.Prefix + game));
                return release;
            }
        );

    /// <summary>A resource in a container counts too, because it is downloaded to its loose path first.</summary>
    private static HashSet<string> FilesOf(Release release, string prefix)
    {
        var files = release
            .Resources.Where(resource => resource.UseFileSystem)
            .Select(resource => ResourcePaths.ContainerFileName(resource.FileSystemName!))
            .ToHashSet(StringComparer.Ordinal);
        var names = new HashSet<ResourceName>(ResourceNameComparer.Instance);
        foreach (var name in release.Resources.Select(resource => resource.Name))
        {
            if (!names.Add(name))
                throw CheckInfo.SetTwice("version", name.WithPrefix(release.Game));
            if (!files.Add(prefix + name.FullName))
                throw new InvalidDataException($"Path '{prefix}{name}' is needed for two files.");
        }
        return files;
    }

    private static void CheckLayout(HashSet<string> files)
    {
        foreach (var file in files)
        {
            if (file.Split('/')[0].TrimEnd('.', ' ') is var top && PlayerFiles.Contains(top))
                throw new InvalidDataException($"Path '{top}' belongs to the player.");
            for (var slash = file.IndexOf('/'); slash >= 0; slash = file.IndexOf('/', slash + 1))
            {
                if (files.Contains(file[..slash]))
                    throw new InvalidDataException($"Path '{file[..slash]}' is needed for a file and for a folder.");
            }
        }
    }
}
