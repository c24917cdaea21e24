namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>A triangle's three vertex numbers in its mesh. The order matters.</summary>
public readonly record struct TriangleIndices(int A, int B, int C)
{
    public override int GetHashCode() => A + B + C;
}
