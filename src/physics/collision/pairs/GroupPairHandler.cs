namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A pair whose parts are collidables: the children of a compound or the members of a static group.</summary>
public abstract class GroupPairHandler : ParentPairHandler<CollidablePair, CollidablePairHandler>
{
    /// <summary>
    /// Keeps or makes the sub-pair of a part on side A and a part on side B, unless their rules forbid it.
    /// </summary>
    /// <remarks>
    /// The stricter of the parts' rule and this pair's applies. A compound child brings its material.
    /// </remarks>
    protected void TryToAdd(Collidable a, Collidable b, CompoundChild? childA = null, CompoundChild? childB = null)
    {
        var rule = CollisionRules.GetCollisionRule(a, b);
        if (rule > CollisionRule.NoNarrowPhaseUpdate)
            return;
        rule = CollisionRules.Stricter(rule, CollisionRule);
        var parts = new CollidablePair(a, b);
        if (!TryToKeep(parts, rule))
            TryToCreate(parts, parts, rule, childA, childB);
    }
}
