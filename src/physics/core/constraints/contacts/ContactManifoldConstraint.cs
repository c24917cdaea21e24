namespace Kelvane.Physics.Core.Constraints.Contacts;

/// <summary>The solver's side of one touching pair: a penetration constraint for each contact, and friction.</summary>
/// <remarks>Members are made once and switched on and off as contacts come and go.</remarks>
public abstract class ContactManifoldConstraint : SolverGroup
{
    internal const int MaximumContacts = 4;

    internal InteractionProperties materialInteraction;
    internal Entity? entityA;
    internal Entity? entityB;
    internal readonly CollidablePairHandler pair;

    /// <summary>The constraints in use, in the order in which their contacts were added.</summary>
    internal readonly RawList<ContactPenetrationConstraint> penetrationConstraints = new(MaximumContacts);
    private readonly Stack<ContactPenetrationConstraint> penetrationConstraintPool = new(MaximumContacts);
    private bool wasAwake;
    private Fix64 lastDt;
    private Fix64 updateRate = Fix64.MaxValue;

    protected ContactManifoldConstraint(CollidablePairHandler pairHandler) => pair = pairHandler;

    public InteractionProperties MaterialInteraction
    {
        get => materialInteraction;
        set => materialInteraction = value;
    }

    /// <summary>Null for a static collidable.</summary>
    public Entity? EntityA => entityA;

    /// <summary>Null for a static collidable.</summary>
    public Entity? EntityB => entityB;

    public CollidablePairHandler Pair => pair;

    public ReadOnlyList<ContactPenetrationConstraint> ContactPenetrationConstraints => new(penetrationConstraints);

    /// <exception cref="InvalidOperationException">Four contacts are held already.</exception>
    public abstract void AddContact(Contact contact);

    /// <summary>Does nothing for a contact that is not held.</summary>
    public abstract void RemoveContact(Contact contact);

    public virtual void Initialize(Entity? a, Entity? b)
    {
        entityA = a;
        entityB = b;
        ResetSettings();
        OnInvolvedEntitiesChanged();
    }

    /// <summary>Drops the entities and contacts, so that another pair can use the constraint.</summary>
    public virtual void CleanUp()
    {
        entityA = null;
        entityB = null;
        OnInvolvedEntitiesChanged();
        while (penetrationConstraints.Count > 0)
            RemoveContact(penetrationConstraints.Elements[penetrationConstraints.Count - 1].contact);
        Restock(penetrationConstraintPool);
    }

    /// <summary>Blends two materials. A lone material is taken as it is; none gives no friction or bounce.</summary>
    public void UpdateMaterialProperties(FixMaterial? materialA, FixMaterial? materialB)
    {
        if (materialA != null && materialB != null)
            MaterialManager.GetInteractionProperties(materialA, materialB, out materialInteraction);
        else if ((materialA ?? materialB) is { } only)
            materialInteraction = new()
            {
                KineticFriction = only.kineticFriction,
                StaticFriction = only.staticFriction,
                Bounciness = only.bounciness,
            };
        else
            materialInteraction = default;
    }

    public override void UpdateSolverActivity()
    {
        if (!isActive)
        {
            isActiveInSolver = false;
            return;
        }
        isActiveInSolver = pair.IsSolved && (IsAwakeAndDynamic(entityA) || IsAwakeAndDynamic(entityB));
        wasAwake = isActiveInSolver;
        for (int i = 0; i < solverUpdateables.Count; i++)
        {
            var member = solverUpdateables.Elements[i];
            member.isActiveInSolver = isActiveInSolver && member.isActive;
        }
    }

    /// <summary>Presteps the penetration constraints. Friction reads their results, so it must follow.</summary>
    public override void Update(Fix64 dt)
    {
        for (int i = 0; i < penetrationConstraints.Count; i++)
        {
            var constraint = penetrationConstraints.Elements[i];
            constraint.ResetIterationCounts();
            if (constraint.isActiveInSolver)
                constraint.Update(dt);
        }
    }

    public override void ExclusiveUpdate()
    {
        for (int i = 0; i < penetrationConstraints.Count; i++)
        {
            var constraint = penetrationConstraints.Elements[i];
            if (constraint.isActiveInSolver)
                constraint.ExclusiveUpdate();
        }
    }

    /// <summary>The normal and friction impulses that the last step applied at a contact.</summary>
    internal abstract (Fix64 Normal, Fix64 Friction) GetImpulses(Contact contact);

    internal sealed override void JoinBatch(BatchEntities batch)
    {
        batch.Share(entityA);
        batch.Share(entityB);
    }

    internal override void PrefetchForIteration()
    {
        for (int i = 0; i < penetrationConstraints.Count; i++)
            CacheHint.Prefetch(penetrationConstraints.Elements[i], lines: 5);
    }

    // The pair made its contacts, this constraint and its members: about 3.7 KB.
    internal sealed override void PrefetchForPrestep()
    {
        if (!wasAwake)
            return;
        CacheHint.Prefetch(entityA, lines: 7);
        CacheHint.Prefetch(entityB, lines: 7);
        CacheHint.Prefetch(pair, lines: 58);
    }

    /// <summary>1 / dt, divided once for as long as dt stays the same.</summary>
    internal Fix64 GetUpdateRate(Fix64 dt)
    {
        if (dt != lastDt)
            (lastDt, updateRate) = (dt, F64.C1 / dt);
        return updateRate;
    }

    internal Fix64 GetFriction(bool sliding) =>
        sliding ? materialInteraction.KineticFriction : materialInteraction.StaticFriction;

    protected internal override void CollectInvolvedEntities(RawList<Entity> outputInvolvedEntities) =>
        CollectPresent(entityA, entityB, outputInvolvedEntities);

    // Wakes nothing: pairs come and go far too often for that.
    protected internal override void OnInvolvedEntitiesChanged() => CollectInvolvedEntities();

    /// <summary>Refills a pool in its first order, so that earlier pairs do not decide which member is used.</summary>
    private protected void Restock<T>(Stack<T> pool)
    {
        pool.Clear();
        foreach (var member in solverUpdateables)
        {
            if (member is T unused)
                pool.Push(unused);
        }
    }

    private protected void CreatePenetrationConstraint()
    {
        var constraint = new ContactPenetrationConstraint();
        Attach(constraint);
        penetrationConstraintPool.Push(constraint);
    }

    private protected ContactPenetrationConstraint AddPenetrationConstraint(Contact contact)
    {
        var constraint = penetrationConstraintPool.Pop();
        constraint.Setup(this, contact);
        penetrationConstraints.Add(constraint);
        return constraint;
    }

    private protected void RemovePenetrationConstraint(int index)
    {
        var constraint = penetrationConstraints.Elements[index];
        constraint.CleanUp();
        penetrationConstraints.RemoveAt(index);
        penetrationConstraintPool.Push(constraint);
    }

    private protected int IndexOf(Contact contact)
    {
        for (int i = 0; i < penetrationConstraints.Count; i++)
        {
            if (penetrationConstraints.Elements[i].contact == contact)
                return i;
        }
        return -1;
    }

    /// <summary>Iterates each penetration constraint once and says whether any is still active.</summary>
    private protected bool SolvePenetration(int iterationLimit)
    {
        bool anyActive = false;
        var constraints = penetrationConstraints.Elements;
        for (int i = 0, count = penetrationConstraints.Count; i < count; i++)
        {
            var constraint = constraints[i];
            anyActive |=
                constraint.BeginIteration(iterationLimit) && constraint.EndIteration(constraint.SolveIteration());
        }
        return anyActive;
    }

    private static bool IsAwakeAndDynamic(Entity? entity) =>
        entity is { IsDynamic: true, ActivityInformation.IsActive: true };
}
