/*
 * Checks how the collision rule for a pair of owners is chosen and how two materials are blended.
 * A rule is looked for first among the specific rules between the two owners, then in their
 * personal rules, then in their groups, and falls back to Normal. Group rules and material
 * blenders are kept in static tables, so a test that adds entries takes them out again, and the
 * class joins a named collection, whose tests xUnit does not run in parallel with each other.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

[Collection(ProcessWideSettings.Name)]
public class CollisionRuleTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so both owners start without rules.
    /// </summary>
    private readonly Owner a = new(),
        b = new();

    [Fact]
    public void The_first_stage_that_answers_wins_and_within_a_stage_the_stricter_side()
    {
        Assert.Equal(CollisionRule.Normal, CollisionRules.GetCollisionRule(a, b));
        a.CollisionRules.Group = b.CollisionRules.Group = CollisionRules.DefaultKinematicCollisionGroup;
        Assert.Equal(CollisionRule.NoBroadPhase, CollisionRules.GetCollisionRule(a, b));
        (a.CollisionRules.Personal, b.CollisionRules.Personal) = (CollisionRule.NoSolver, CollisionRule.Normal);
        Assert.Equal(CollisionRule.NoSolver, CollisionRules.GetCollisionRule(a, b));
        // A specific rule on one side is enough to override both personal rules, even with the
        // milder Normal.
        CollisionRules.AddRule(b, a, CollisionRule.Normal);
        Assert.Equal(CollisionRule.Normal, CollisionRules.GetCollisionRule(a, b));
        CollisionRules.AddRule(a, b, CollisionRule.NoNarrowPhasePair);
        Assert.Equal(CollisionRule.NoNarrowPhasePair, CollisionRules.GetCollisionRule(b, a));
        Assert.Throws<ArgumentException>(() => CollisionRules.AddRule(a, b, CollisionRule.Normal));

        // The first call drops the rule held by a and leaves Normal from b. The second finds
        // nothing on a and drops the one held by b, so the personal stage answers again.
        CollisionRules.RemoveRule(a, b);
        Assert.Equal(CollisionRule.Normal, CollisionRules.GetCollisionRule(a, b));
        CollisionRules.RemoveRule(a, b);
        Assert.Equal(CollisionRule.NoSolver, CollisionRules.GetCollisionRule(a, b));
    }

    [Fact]
    public void Group_rules_hold_in_either_order_until_they_are_removed()
    {
        List<CollisionGroup> set = [new(), new(), new()],
            others = [new()];
        try
        {
            CollisionGroup.DefineCollisionRulesInSet(set, CollisionRule.NoSolver, CollisionRule.NoBroadPhase);
            CollisionGroup.DefineCollisionRulesBetweenSets(set, others, CollisionRule.NoNarrowPhasePair);
            Assert.Equal(CollisionRule.NoSolver, Between(set[1], set[1]));
            Assert.Equal(CollisionRule.NoBroadPhase, Between(set[2], set[0]));
            Assert.Equal(CollisionRule.NoNarrowPhasePair, Between(others[0], set[2]));
            Assert.Equal(CollisionRule.Normal, Between(null, set[2]));
            Assert.Throws<ArgumentNullException>("groupB", () => new CollisionGroupPair(set[0], null!));
        }
        finally
        {
            CollisionGroup.RemoveCollisionRulesInSet(set);
            // The sets are given in the opposite order to the definition, which must remove the
            // same entries.
            CollisionGroup.RemoveCollisionRulesBetweenSets(others, set);
        }
        Assert.Single(CollisionRules.CollisionGroupRules);
    }

    [Fact]
    public void Only_an_assigned_dictionary_reports_its_changes()
    {
        int changes = 0;
        a.CollisionRules.CollisionRulesChanged += () => changes++;
        CollisionRules.AddRule(a, b, CollisionRule.NoSolver);
        Assert.Equal(0, changes);
        // The assignment itself counts as one change and the next AddRule as the second. The new
        // dictionary is empty, so adding the same pair again does not throw.
        a.CollisionRules.Specific = new();
        CollisionRules.AddRule(a, b, CollisionRule.NoSolver);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Materials_blend_by_product_unless_their_pair_has_a_blender_of_its_own()
    {
        FixMaterial first = new(2, F(0.5), F(0.25)),
            second = new(3, F(0.5), 1);
        MaterialManager.GetInteractionProperties(first, second, out var blend);
        // The products are 2 * 3, 0.5 * 0.5 and 0.25 * 1.
        Assert.Equal((6, F(0.25), F(0.25)), (blend.StaticFriction, blend.KineticFriction, blend.Bounciness));

        MaterialManager.MaterialInteractions[new(first, second)] = (
            FixMaterial x,
            FixMaterial _,
            out InteractionProperties result
        ) => result = new() { StaticFriction = x.StaticFriction };
        // The pair is found in reverse order too, but the blender receives the materials as the
        // caller gave them, so x is second and the result is 3.
        MaterialManager.GetInteractionProperties(second, first, out blend);
        // Removed before the assertion, so that a failed check does not leave the blender in the
        // static table.
        MaterialManager.MaterialInteractions.Remove(new(first, second));
        Assert.Equal(3, blend.StaticFriction);
    }

    /// <summary>
    /// Valid only while neither owner has specific or personal rules, since those would answer
    /// before the groups.
    /// </summary>
    private CollisionRule Between(CollisionGroup? first, CollisionGroup second)
    {
        (a.CollisionRules.Group, b.CollisionRules.Group) = (first, second);
        return CollisionRules.GetCollisionRule(a, b);
    }

    private sealed class Owner : ICollisionRulesOwner
    {
        public CollisionRules CollisionRules { get; set; } = new();
    }
}
