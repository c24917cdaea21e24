using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Kelvane.Lockstep.Json;

namespace Kelvane.Collision2D.PathFinding;

/// <summary>The nav-mesh document, described at build time so that reading it needs no reflection.</summary>
[JsonSerializable(typeof(NavMeshData))]
[JsonSerializable(typeof(TriangleData))]
internal sealed partial class NavMeshJson : JsonSerializerContext
{
    // A library's initializer is what is meant here: it runs before any of its types can reach the JSON conversions.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Describe() => JsonUtil.Describe(Default);
}
