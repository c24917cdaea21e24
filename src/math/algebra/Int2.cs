/*
 * Compares two ints by value: both Equals methods go through ==, and the hash reads the same
 * fields, so equal pairs hash alike.
 */
namespace Kelvane.Mathematics.Algebra;

/// <summary>A pair of integers, usable as a grid coordinate in hashed collections.</summary>
public struct Int2(int x, int y) : IEquatable<Int2>
{
    public int X = x;
    public int Y = y;

    public static bool operator ==(Int2 lhs, Int2 rhs) => lhs.X == rhs.X && lhs.Y == rhs.Y;

    public static bool operator !=(Int2 lhs, Int2 rhs) => !(lhs == rhs);

    public override readonly bool Equals(object? obj) => obj is Int2 other && this == other;

    /// <summary>
    /// The multipliers differ so that order counts: with a shared one, (1, 2) and (2, 1) would
    /// collide.
    /// </summary>
    public override readonly int GetHashCode() => (X * 533000401) ^ (Y * 920419813);

    public override readonly string ToString() => FormattableString.Invariant($"{{{X}, {Y}}}");

    public readonly bool Equals(Int2 other) => this == other;
}
