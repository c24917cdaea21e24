/*
 * Serves as the key of CollisionRules.CollisionGroupRules, so that a rule defined for two groups
 * is found whichever comes first. Equality accepts both orders, and the constructor stores a hash
 * that agrees with it.
 */
namespace Kelvane.Physics.Collision.Rules;

/// <summary>Two collision groups in no particular order.</summary>
public readonly struct CollisionGroupPair : IEquatable<CollisionGroupPair>
{
    private const string NullAdvice =
        "  If this pair was being created for CollisionRule calculation purposes, simply consider the rule to be "
        + "CollisionRule.Defer.";

    public readonly CollisionGroup A;
    public readonly CollisionGroup B;
    private readonly int hashCode;

    /// <summary>
    /// Callers rule out null first, as GetGroupCollisionRuleDefault does by deferring when either
    /// group is missing.
    /// </summary>
    public CollisionGroupPair(CollisionGroup groupA, CollisionGroup groupB)
    {
        A =
            groupA
            ?? throw new ArgumentNullException(
                nameof(groupA),
                "The first collision group in the pair is null." + NullAdvice
            );
        B =
            groupB
            ?? throw new ArgumentNullException(
                nameof(groupB),
                "The second collision group in the pair is null." + NullAdvice
            );
        // A sum ignores order: 3 and 5 give 8 either way. XOR would too, but it would give 0 for
        // every group paired with itself.
        hashCode = (A.hashCode + B.hashCode) * CollisionGroup.HashMultiplier;
    }

    public bool Equals(CollisionGroupPair other) => (A == other.A && B == other.B) || (A == other.B && B == other.A);

    public override bool Equals(object? obj) => obj is CollisionGroupPair other && Equals(other);

    public override int GetHashCode() => hashCode;
}
