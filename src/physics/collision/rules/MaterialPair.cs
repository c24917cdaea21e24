/*
 * Serves as a dictionary key for a pair of materials, so that (a, b) and (b, a) find the same
 * blender.
 */
namespace Kelvane.Physics.Collision.Rules;

/// <summary>Two materials in no particular order.</summary>
public struct MaterialPair(FixMaterial a, FixMaterial b) : IEquatable<MaterialPair>
{
    public FixMaterial MaterialA = a;
    public FixMaterial MaterialB = b;

    public readonly bool Equals(MaterialPair other) =>
        (MaterialA == other.MaterialA && MaterialB == other.MaterialB)
        || (MaterialA == other.MaterialB && MaterialB == other.MaterialA);

    public override readonly bool Equals(object? obj) => obj is MaterialPair other && Equals(other);

    /// <summary>
    /// The sum comes out the same in either order, as equality of swapped pairs demands.
    /// </summary>
    public override readonly int GetHashCode() => MaterialA.GetHashCode() + MaterialB.GetHashCode();
}
