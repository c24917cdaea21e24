using Kelvane.Engine;

namespace Kelvane.Framework;

/// <summary>The framework components that exist, by type.</summary>
public static class ComponentRegistry
{
    // Replaced whole, as socket threads look components up too.
    private static FrameworkComponent[] components = [];

    /// <summary>The first registered component of that class or interface, or null.</summary>
    public static T? Find<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
                return match;
        }
        return null;
    }

    /// <exception cref="FrameworkException">The scene has no such component.</exception>
    public static T Require<T>()
        where T : class => Find<T>() ?? throw new FrameworkException($"The scene has no {typeof(T).Name}.");

    internal static bool Add(FrameworkComponent component)
    {
        if (components.Any(other => other.GetType() == component.GetType()))
        {
            Log.Error("The scene has a {0} already; the second is ignored.", component.GetType().Name);
            return false;
        }
        components = [.. components, component];
        return true;
    }

    internal static void Remove(FrameworkComponent component) =>
        components = [.. components.Where(other => other != component)];
}
