/*
 * Asks each library's resolver in the order added, so the first that knows a type describes it.
 * Add replaces the array instead of changing it, which lets GetTypeInfo loop without the lock.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kelvane.Lockstep.Json;

/// <summary>The build-time descriptions of the toolkit's libraries, each library adding its own as it loads.</summary>
internal sealed class ToolkitResolvers(IJsonTypeInfoResolver first) : IJsonTypeInfoResolver
{
    private readonly Lock _adding = new();
    private IJsonTypeInfoResolver[] _resolvers = [first];

    public void Add(IJsonTypeInfoResolver resolver)
    {
        // Without the lock, two simultaneous additions could copy the same array and lose one.
        lock (_adding)
            _resolvers = [.. _resolvers, resolver];
    }

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        foreach (var resolver in Volatile.Read(ref _resolvers))
        {
            if (resolver.GetTypeInfo(type, options) is { } info)
                return info;
        }
        return null;
    }
}
