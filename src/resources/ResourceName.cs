using Kelvane.Framework;

namespace Kelvane.Resources;

/// <summary>
/// The name of one resource file. Names compare ordinally, and a null variant differs from an empty one.
/// </summary>
public struct ResourceName : IComparable, IComparable<ResourceName>, IEquatable<ResourceName>
{
    /// <summary>The extension of nearly every resource, and of every container and served file.</summary>
    public const string DefaultExtension = "dat";

    public ResourceName(string? name, string? variant, string? extension)
    {
        Name = string.IsNullOrEmpty(name) ? throw new FrameworkException("Resource name is invalid.") : name;
        Extension = string.IsNullOrEmpty(extension)
            ? throw new FrameworkException("Resource extension is invalid.")
            : extension;
        Variant = variant;
        FullName = Compose();
    }

    /// <summary>A relative, "/"-separated path without extension.</summary>
    public string Name { readonly get; private set; }

    /// <summary>A tag such as "zh-cn", or null for a resource that has no variants.</summary>
    public string? Variant { get; }

    public string Extension { get; }

    /// <summary>"name.extension" or "name.variant.extension".</summary>
    public string FullName { readonly get; private set; }

    public static bool operator ==(ResourceName a, ResourceName b) => a.Equals(b);

    public static bool operator !=(ResourceName a, ResourceName b) => !a.Equals(b);

    /// <summary>Replaces the name, unchecked.</summary>
    public void setName(string name)
    {
        Name = name;
        FullName = Compose();
    }

    public readonly bool Equals(ResourceName other) =>
        Name == other.Name && Variant == other.Variant && Extension == other.Extension;

    public override readonly bool Equals(object? obj) => obj is ResourceName other && Equals(other);

    public override readonly int GetHashCode() =>
        (Name?.GetHashCode() ?? 0) ^ (Variant?.GetHashCode() ?? 0) ^ (Extension?.GetHashCode() ?? 0);

    public readonly int CompareTo(ResourceName other)
    {
        var order = string.CompareOrdinal(Name, other.Name);
        if (order == 0)
            order = string.CompareOrdinal(Variant, other.Variant);
        return order == 0 ? string.CompareOrdinal(Extension, other.Extension) : order;
    }

    public readonly int CompareTo(object? obj) =>
        obj switch
        {
            null => 1,
            ResourceName other => CompareTo(other),
            _ => throw new FrameworkException("Type of value is invalid."),
        };

    public override readonly string ToString() => FullName;

    /// <summary>The name that a list entry stands for. Version-0 entries have no extension.</summary>
    internal static ResourceName Listed(string name, string? variant, string? extension) =>
        new(name, variant, extension ?? DefaultExtension);

    internal readonly ResourceName WithPrefix(string prefix) =>
        prefix.Length == 0 ? this : new(prefix + Name, Variant, Extension);

    /// <summary>The name that <see cref="WithPrefix"/> was given.</summary>
    internal readonly ResourceName WithoutPrefix(string prefix) =>
        prefix.Length == 0 ? this : new(Name[prefix.Length..], Variant, Extension);

    internal readonly bool IsUsedUnder(string? currentVariant) => Variant is null || Variant == currentVariant;

    private readonly string Compose() => Variant is null ? $"{Name}.{Extension}" : $"{Name}.{Variant}.{Extension}";
}

/// <summary>The ordering and equality of <see cref="ResourceName"/>, for the tables keyed by it.</summary>
public sealed class ResourceNameComparer : IComparer<ResourceName>, IEqualityComparer<ResourceName>
{
    public static ResourceNameComparer Instance { get; } = new();

    public int Compare(ResourceName x, ResourceName y) => x.CompareTo(y);

    public bool Equals(ResourceName x, ResourceName y) => x.Equals(y);

    public int GetHashCode(ResourceName obj) => obj.GetHashCode();
}
