namespace Kelvane.Physics.Collision.Pairs;

/// <summary>
/// A pair made of one sub-pair for each overlapping part. The solver sees all their constraints as one.
/// </summary>
/// <remarks>Sub-pairs raise their own events on the parts, and this pair raises them again on the whole.</remarks>
public abstract class ParentPairHandler<TKey, TPair> : CollidablePairHandler, IPairHandlerParent
    where TKey : notnull
    where TPair : CollidablePairHandler
{
    private readonly ContactManifoldConstraintGroup manifoldConstraintGroup = new();
    private int contactCount;

    protected ParentPairHandler() => ChildPairs = new(RetireSubPair);

    public SubPairMap<TKey, TPair> ChildPairs { get; }

    public sealed override int ContactCount => contactCount;

    public sealed override bool SuppressEvents
    {
        get => suppressEvents;
        set
        {
            suppressEvents = value;
            foreach (var (_, pair) in ChildPairs)
                pair.SuppressEvents = value;
        }
    }

    public sealed override void Initialize(BroadPhaseEntry entryA, BroadPhaseEntry entryB)
    {
        BindSides(entryA, entryB);
        manifoldConstraintGroup.Initialize(EntityA, EntityB);
        base.Initialize(entryA, entryB);
    }

    /// <remarks>
    /// When both sides move continuously, both ask, and they may ask from two threads at once. Then only side A's
    /// request is served, and each sub-pair is asked on behalf of both sides, which gives the same times.
    /// </remarks>
    public sealed override void UpdateTimeOfImpact(Collidable requester, Fix64 dt)
    {
        bool bothAsk =
            EntityA?.PositionUpdateMode == PositionUpdateMode.Continuous
            && EntityB?.PositionUpdateMode == PositionUpdateMode.Continuous;
        bool askedByA = requester == broadPhaseOverlap.entryA;
        if (bothAsk && !askedByA)
            return;
        timeOfImpact = F64.C1;
        foreach (var (_, pair) in ChildPairs)
        {
            if (!MotionSettings.CCDFilter(pair))
                continue;
            if (askedByA)
                pair.UpdateTimeOfImpact((Collidable)pair.broadPhaseOverlap.entryA, dt);
            if (bothAsk || !askedByA)
                pair.UpdateTimeOfImpact((Collidable)pair.broadPhaseOverlap.entryB, dt);
            timeOfImpact = MathHelper.Min(timeOfImpact, pair.timeOfImpact);
        }
    }

    public sealed override void GetContactInformation(int index, out ContactInformation info)
    {
        foreach (var (_, pair) in ChildPairs)
        {
            if ((uint)index < pair.ContactCount)
            {
                pair.GetContactInformation(index, out info);
                return;
            }
            index -= pair.ContactCount;
        }
        throw new IndexOutOfRangeException("Contact index is not present in the pair.");
    }

    public sealed override void UpdateMaterialProperties(FixMaterial? a, FixMaterial? b)
    {
        foreach (var (_, pair) in ChildPairs)
            pair.UpdateMaterialsFromGroup(a, b);
    }

    public sealed override void UpdateMaterialProperties(InteractionProperties properties)
    {
        foreach (var (_, pair) in ChildPairs)
            pair.UpdateMaterialProperties(properties);
    }

    public sealed override void ClearContacts()
    {
        foreach (var (_, pair) in ChildPairs)
            pair.ClearContacts();
        base.ClearContacts();
    }

    public override void CleanUp()
    {
        ChildPairs.Clear();
        manifoldConstraintGroup.CleanUp();
        base.CleanUp();
    }

    void IPairHandlerParent.OnContactAdded(Contact contact)
    {
        contactCount++;
        OnContactAdded(contact);
    }

    void IPairHandlerParent.OnContactRemoved(Contact contact)
    {
        contactCount--;
        OnContactRemoved(contact);
    }

    void IPairHandlerParent.AddSolverUpdateable(SolverUpdateable addedItem)
    {
        manifoldConstraintGroup.Add(addedItem);
        if (manifoldConstraintGroup.solverUpdateables.Count == 1)
            AddToSolver(manifoldConstraintGroup);
    }

    void IPairHandlerParent.RemoveSolverUpdateable(SolverUpdateable removedItem)
    {
        manifoldConstraintGroup.Remove(removedItem);
        if (manifoldConstraintGroup.solverUpdateables.Count == 0)
            RemoveFromSolver(manifoldConstraintGroup);
    }

    internal sealed override void ResetTimeOfImpact()
    {
        base.ResetTimeOfImpact();
        foreach (var (_, pair) in ChildPairs)
            pair.ResetTimeOfImpact();
    }

    /// <summary>Sorts the entries into sides A and B, by a call to <c>Bind</c>.</summary>
    protected abstract void BindSides(BroadPhaseEntry entryA, BroadPhaseEntry entryB);

    /// <summary>
    /// Calls <c>TryToAdd</c> for each part that overlaps in this step. The others lose their sub-pairs.
    /// </summary>
    protected abstract void UpdateContainedPairs(Fix64 dt);

    protected sealed override void UpdateContacts(Fix64 dt)
    {
        UpdateContainedPairs(dt);
        ChildPairs.Sweep();
        foreach (var (key, pair) in ChildPairs)
        {
            if (pair.CollisionRule <= CollisionRule.NoSolver)
                UpdateSubPair(key, pair, dt);
        }
    }

    private protected virtual void UpdateSubPair(TKey key, TPair pair, Fix64 dt) => pair.UpdateCollision(dt);

    private protected virtual void RetireSubPair(TKey key, TPair pair) => pair.Retire();

    /// <summary>Keeps an existing sub-pair under its current rule. False if the part has none yet.</summary>
    private protected bool TryToKeep(TKey key, CollisionRule rule)
    {
        if (ChildPairs.Mark(key) is not { } pair)
            return false;
        pair.CollisionRule = rule;
        return true;
    }

    /// <summary>
    /// Makes the sub-pair of two parts, given in the order of this pair's sides. False if they do not pair.
    /// </summary>
    private protected bool TryToCreate(
        TKey key,
        CollidablePair parts,
        CollisionRule rule,
        CompoundChild? childA = null,
        CompoundChild? childB = null
    )
    {
        if (NarrowPhaseHelper.GetPairHandler(ref parts, rule, suppressEvents) is not { } pair)
            return false;
        pair.JoinGroup(this, parts.CollidableA, childA, childB);
        ChildPairs.AddMarked(key, (TPair)pair);
        return true;
    }
}
