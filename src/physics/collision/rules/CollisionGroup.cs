/*
 * Edits the rules between groups in the static dictionary CollisionRules.CollisionGroupRules,
 * which the default lookup reaches only after specific and personal rules have deferred. The
 * methods for sets break down into DefineCollisionRule or RemoveCollisionRule calls on one pair at
 * a time, so where definitions overlap the last one wins. An instance carries only a hash code,
 * and groups are told apart by reference.
 */
using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Collision.Rules;

/// <summary>A label that rules are defined between. A changed rule applies when an overlap is next found.</summary>
public class CollisionGroup
{
    internal const int HashMultiplier = unchecked((int)0xD8163841);

    /// <summary>
    /// Computed once, since CollisionGroupPair reads it for each key it builds.
    /// </summary>
    internal readonly int hashCode;

    public CollisionGroup()
    {
        int identity = RuntimeHelpers.GetHashCode(this);
        hashCode = identity * identity * identity * identity * identity * HashMultiplier;
    }

    /// <summary>Sets or replaces the rule between two groups, in either order.</summary>
    public static void DefineCollisionRule(CollisionGroup groupA, CollisionGroup groupB, CollisionRule rule) =>
        CollisionRules.CollisionGroupRules[new(groupA, groupB)] = rule;

    /// <summary>Gives each group the rule <paramref name="self"/> with itself and another with the rest.</summary>
    public static void DefineCollisionRulesInSet(
        IReadOnlyList<CollisionGroup> groups,
        CollisionRule self,
        CollisionRule other
    )
    {
        foreach (var group in groups)
            DefineCollisionRule(group, group, self);
        // Starting j past i visits each mixed pair once, so three distinct groups get three self
        // rules and three mixed ones. A group listed twice meets itself here, and its self rule is
        // replaced by other.
        for (int i = 0; i < groups.Count; i++)
        {
            for (int j = i + 1; j < groups.Count; j++)
                DefineCollisionRule(groups[i], groups[j], other);
        }
    }

    public static void DefineCollisionRulesWithSet(
        CollisionGroup group,
        IReadOnlyList<CollisionGroup> groups,
        CollisionRule rule
    )
    {
        foreach (var other in groups)
            DefineCollisionRule(group, other, rule);
    }

    public static void DefineCollisionRulesBetweenSets(
        IReadOnlyList<CollisionGroup> aGroups,
        IReadOnlyList<CollisionGroup> bGroups,
        CollisionRule rule
    )
    {
        foreach (var group in aGroups)
            DefineCollisionRulesWithSet(group, bGroups, rule);
    }

    /// <summary>
    /// Without an entry the group stage defers, and the default lookup falls back to
    /// DefaultCollisionRule. Removing an absent pair changes nothing.
    /// </summary>
    public static void RemoveCollisionRule(CollisionGroup groupA, CollisionGroup groupB) =>
        CollisionRules.CollisionGroupRules.Remove(new(groupA, groupB));

    /// <summary>
    /// Passing the list twice covers self pairs too: three groups make nine calls for six pairs,
    /// and the repeats find nothing to remove.
    /// </summary>
    public static void RemoveCollisionRulesInSet(IReadOnlyList<CollisionGroup> groups) =>
        RemoveCollisionRulesBetweenSets(groups, groups);

    public static void RemoveCollisionRulesWithSet(CollisionGroup group, IReadOnlyList<CollisionGroup> groups)
    {
        foreach (var other in groups)
            RemoveCollisionRule(group, other);
    }

    public static void RemoveCollisionRulesBetweenSets(
        IReadOnlyList<CollisionGroup> aGroups,
        IReadOnlyList<CollisionGroup> bGroups
    )
    {
        foreach (var group in aGroups)
            RemoveCollisionRulesWithSet(group, bGroups);
    }

    public override int GetHashCode() => hashCode;
}
