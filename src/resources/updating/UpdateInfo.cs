using Kelvane.Resources.Catalog;

namespace Kelvane.Resources.Updating;

/// <summary>A resource that must be brought into the read-write area.</summary>
internal sealed class UpdateInfo(ReleasedResource resource, ResourceInfo tableEntry, ReadWriteArea area)
{
    public ReleasedResource Resource => resource;

    /// <summary>Marked ready in place, because waiting loads hold it.</summary>
    public ResourceInfo TableEntry => tableEntry;

    public ReadWriteArea Area => area;
    public ResourceName ResourceName => tableEntry.ResourceName;
    public string ResourcePath { get; } = area.PathOf(resource.Name.FullName);
    public int RetryCount { get; set; }
}
