namespace Kelvane.Physics.Collision.Pairs;

/// <summary>Two exact classes in no particular order: a key of the dispatch table.</summary>
public struct TypePair(Type a, Type b) : IEquatable<TypePair>
{
    public Type A = a;
    public Type B = b;

    public readonly bool Equals(TypePair other) => (A == other.A && B == other.B) || (A == other.B && B == other.A);

    public override readonly bool Equals(object? obj) => obj is TypePair other && Equals(other);

    public override readonly int GetHashCode() => A.GetHashCode() + B.GetHashCode();
}
