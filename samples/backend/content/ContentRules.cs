/*
 * Tests a set of resources against a list version and throws InvalidOperationException at the
 * first broken rule. Check looks at each resource by itself, then calls CheckVariant once per
 * variant in use, passing the resources without a variant together with those of that variant.
 * CheckVariant looks for clashing names and walks the asset dependencies.
 */
using Kelvane.Resources;
using Kelvane.Resources.Storage;

namespace Kelvane.Backend.Content;

/// <summary>Refuses content that a client could not install or load.</summary>
internal static class ContentRules
{
    public static void Check(IReadOnlyList<ContentResource> resources, int listVersion)
    {
        // Gathered before the loop, so that a resource is also refused when it takes the file name
        // of a container that only a later resource uses.
        var containers = resources
            .Select(r => r.FileSystem)
            .OfType<string>()
            .Select(ResourcePaths.ContainerFileName)
            .ToHashSet();
        foreach (var container in containers)
            Require(ResourcePaths.IsSafe(container), $"'{container}' is not allowed as a container.");
        foreach (var resource in resources)
        {
            var name = resource.ResourceName.FullName;
            Require(
                ResourcePaths.IsSafe(name) && !containers.Contains(name),
                $"'{name}' is not allowed as a resource."
            );
            Require(!IsBinary(resource) || resource.Assets.Count == 1, $"Binary '{name}' must hold one asset.");
            Require(!resource.Groups.Contains(""), $"'{name}' names the default group, which is never written.");
            Require(
                listVersion >= 1 || resource.Extension == ResourceName.DefaultExtension,
                "Extensions need list version 1."
            );
            Require(listVersion >= 2 || resource.FileSystem is null, "Containers need list version 2.");
        }
        // Two variants are not compared with each other: "menu" may exist as both "en" and "de",
        // but not also without a variant, since that one is visible beside both.
        foreach (var variant in resources.Select(resource => resource.Variant).Distinct())
            CheckVariant(
                [.. resources.Where(resource => resource.Variant is null || resource.Variant == variant)],
                resources
            );
    }

    private static void CheckVariant(ContentResource[] visible, IReadOnlyList<ContentResource> all)
    {
        HashSet<string> names = [];
        HashSet<string> files = [];
        Dictionary<string, ContentAsset> assets = [];
        foreach (var resource in visible)
        {
            Require(names.Add(resource.Name), $"Resource name '{resource.Name}' is used twice.");
            Require(
                files.Add(resource.ResourceName.FullName),
                $"Two resources are stored as '{resource.ResourceName}'."
            );
            foreach (var asset in resource.Assets)
                Require(assets.TryAdd(asset.Name, asset), $"Asset name '{asset.Name}' is used twice.");
        }

        // Taken from all resources, so a dependency may lie in another variant's package. Visit
        // then finds no entry for it in assets and goes no deeper.
        var packaged = all.Where(resource => !IsBinary(resource))
            .SelectMany(r => r.Assets)
            .Select(a => a.Name)
            .ToHashSet();
        Dictionary<string, bool> finished = [];
        foreach (var name in assets.Keys)
            Visit(name);

        void Visit(string name)
        {
            // False marks an asset still being visited, true a finished one. If A needs B and B
            // needs A, the second visit to A finds false and throws; a dependency shared by two
            // assets is found true and skipped.
            if (!finished.TryAdd(name, false))
            {
                Require(finished[name], $"Asset '{name}' depends on itself.");
                return;
            }
            foreach (var dependency in assets.GetValueOrDefault(name)?.Dependencies ?? [])
            {
                Require(
                    packaged.Contains(dependency),
                    $"Asset '{name}' depends on '{dependency}', which is in no package."
                );
                Visit(dependency);
            }
            finished[name] = true;
        }
    }

    /// <summary>
    /// Rests on the order of the enum: each load type from LoadFromBinary upwards counts as binary.
    /// </summary>
    private static bool IsBinary(ContentResource resource) => resource.LoadType >= LoadType.LoadFromBinary;

    private static void Require(bool holds, string message)
    {
        if (!holds)
            throw new InvalidOperationException(message);
    }
}
