namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A pair of collidables that has contacts. It raises each event on A and then on B.</summary>
public abstract class CollidablePairHandler : NarrowPhasePair
{
    /// <summary>The handler's place in each collidable's list of pairs; −1 while it is not listed.</summary>
    internal int listIndexA = -1,
        listIndexB = -1;
    protected internal int previousContactCount;
    protected internal Fix64 timeOfImpact = F64.C1;
    protected internal bool suppressEvents;
    private Collidable collidableA = null!;
    private Collidable collidableB = null!;

    // A sub-pair's place in its group: the compound child on each side, and whether its A is the group's B.
    private CollidablePairHandler? group;
    private CompoundChild? childA;
    private CompoundChild? childB;
    private bool swappedInGroup;

    protected CollidablePairHandler() => Contacts = new(this);

    private enum PairEvent
    {
        Created,
        Updated,
        Removed,
        Touching,
        InitialCollision,
        CollisionEnded,
        ContactCreated,
        ContactRemoved,
    }

    /// <summary>The side that contact normals point away from.</summary>
    public Collidable CollidableA => collidableA;

    public Collidable CollidableB => collidableB;

    /// <summary>Null for a static collidable.</summary>
    public Entity? EntityA => (collidableA as EntityCollidable)?.Entity;

    /// <summary>Null for a static collidable.</summary>
    public Entity? EntityB => (collidableB as EntityCollidable)?.Entity;

    /// <summary>The fraction of the step at which a continuous body first touches; 1 for not at all.</summary>
    public Fix64 TimeOfImpact => timeOfImpact;

    /// <summary>Keeps the pair and its sub-pairs from raising events, until it is cleaned up.</summary>
    public virtual bool SuppressEvents
    {
        get => suppressEvents;
        set => suppressEvents = value;
    }

    public IPairHandlerParent? Parent { get; set; }

    public ContactCollection Contacts { get; }

    public abstract int ContactCount { get; }

    /// <summary>Whether any contact really touches, rather than being still apart.</summary>
    public bool Colliding
    {
        get
        {
            foreach (var info in Contacts)
            {
                if (info.Contact.PenetrationDepth >= F64.C0)
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Whether the solver may act. A group that is no longer updated cannot pass its rule down, so it is asked.
    /// </summary>
    internal bool IsSolved => CollisionRule <= CollisionRule.Normal && (group == null || group.IsSolved);

    /// <summary>Raises the pair-created events. An override first calls <see cref="Bind{TA, TB}"/>.</summary>
    public override void Initialize(BroadPhaseEntry entryA, BroadPhaseEntry entryB) => Raise(PairEvent.Created);

    public override void UpdateCollision(Fix64 dt)
    {
        Raise(PairEvent.Updated);
        UpdateContacts(dt);
        if (ContactCount > 0)
        {
            Raise(PairEvent.Touching);
            if (previousContactCount == 0)
            {
                OnFirstContact();
                Raise(PairEvent.InitialCollision);
            }
        }
        else
        {
            EndCollision();
        }
        previousContactCount = ContactCount;
    }

    /// <summary>Sweeps the pair for a body that moves continuously. The result is <see cref="TimeOfImpact"/>.</summary>
    public abstract void UpdateTimeOfImpact(Collidable requester, Fix64 dt);

    public abstract void GetContactInformation(int index, out ContactInformation info);

    /// <summary>Blends the two sides' current materials anew.</summary>
    public void UpdateMaterialProperties() => UpdateMaterialProperties(null, null);

    /// <summary>Blends the given materials for sides A and B. Null stands for that side's own.</summary>
    public abstract void UpdateMaterialProperties(FixMaterial? a, FixMaterial? b);

    /// <summary>Overrides the friction and bounciness until the next blend.</summary>
    public abstract void UpdateMaterialProperties(InteractionProperties properties);

    /// <summary>Removes all contacts, with events.</summary>
    public virtual void ClearContacts() => previousContactCount = 0;

    /// <summary>
    /// Raises the closing events and forgets the collidables. An override first removes its contacts.
    /// </summary>
    public override void CleanUp()
    {
        if (previousContactCount > 0)
            Raise(PairEvent.CollisionEnded);
        if (listIndexA != -1)
        {
            collidableA.RemovePair(this, ref listIndexA);
            collidableB.RemovePair(this, ref listIndexB);
        }
        Raise(PairEvent.Removed);

        broadPhaseOverlap = default;
        suppressEvents = false;
        timeOfImpact = F64.C1;
        previousContactCount = 0;
        Parent = null;
        (group, childA, childB, swappedInGroup) = (null, null, null, false);
        collidableA = collidableB = null!;
    }

    internal virtual void ResetTimeOfImpact() => timeOfImpact = F64.C1;

    /// <summary>Makes this a sub-pair. The part and the first child are those on the group's side A.</summary>
    internal void JoinGroup<TGroup>(TGroup parent, Collidable partA, CompoundChild? first, CompoundChild? second)
        where TGroup : CollidablePairHandler, IPairHandlerParent
    {
        Parent = parent;
        group = parent;
        swappedInGroup = collidableA != partA;
        (childA, childB) = swappedInGroup ? (second, first) : (first, second);
        UpdateMaterialProperties();
    }

    /// <summary>Blends materials that are given in the order of the group's sides.</summary>
    internal void UpdateMaterialsFromGroup(FixMaterial? a, FixMaterial? b) =>
        UpdateMaterialProperties(swappedInGroup ? b : a, swappedInGroup ? a : b);

    protected internal override void OnAddedToNarrowPhase()
    {
        collidableA.AddPair(this, out listIndexA);
        collidableB.AddPair(this, out listIndexB);
    }

    protected abstract void UpdateContacts(Fix64 dt);

    /// <summary>Called when the contact count has risen from zero, before the initial-collision events.</summary>
    protected virtual void OnFirstContact() { }

    /// <summary>Called when the contact count has fallen to zero, before the collision-ended events.</summary>
    protected virtual void OnLastContactGone() { }

    protected virtual void OnContactAdded(Contact contact)
    {
        Raise(PairEvent.ContactCreated, contact);
        Parent?.OnContactAdded(contact);
    }

    protected virtual void OnContactRemoved(Contact contact)
    {
        Raise(PairEvent.ContactRemoved, contact);
        Parent?.OnContactRemoved(contact);
    }

    /// <summary>Takes the entries as sides A and B, in the given order if that fits and otherwise swapped.</summary>
    protected void Bind<TA, TB>(BroadPhaseEntry entryA, BroadPhaseEntry entryB)
        where TA : Collidable
        where TB : Collidable
    {
        EitherOrder.Bind(entryA, entryB, out TA a, out TB b);
        Bind((a, b));
    }

    private protected void Bind((Collidable A, Collidable B) sides) => (collidableA, collidableB) = sides;

    /// <summary>
    /// A side's compound child's material, else its collidable's own, else that of what it belongs to.
    /// </summary>
    protected FixMaterial? GetMaterial(bool sideA)
    {
        var (child, collidable, entity) = sideA ? (childA, collidableA, EntityA) : (childB, collidableB, EntityB);
        if ((child?.Material ?? (collidable as IMaterialOwner)?.Material) is { } own)
            return own;
        if (group == null)
            return entity?.Material;

        // A static group's member may be a body in its own right.
        bool groupSideA = sideA != swappedInGroup;
        return entity == null || entity == (groupSideA ? group.EntityA : group.EntityB)
            ? group.GetMaterial(groupSideA)
            : entity.Material;
    }

    /// <summary>Hands a constraint to the parent or the narrow phase. A query has neither and solves nothing.</summary>
    protected void AddToSolver(SolverUpdateable constraint)
    {
        if (Parent != null)
            Parent.AddSolverUpdateable(constraint);
        else
            NarrowPhase?.ChangeSolver(this, new(shouldAdd: true, constraint));
    }

    protected void RemoveFromSolver(SolverUpdateable constraint)
    {
        if (Parent != null)
            Parent.RemoveSolverUpdateable(constraint);
        else
            NarrowPhase?.ChangeSolver(this, new(shouldAdd: false, constraint));
    }

    /// <summary>Ends the collision if there was one at the last update.</summary>
    private protected void EndCollision()
    {
        if (previousContactCount == 0)
            return;
        OnLastContactGone();
        Raise(PairEvent.CollisionEnded);
    }

    private void Raise(PairEvent kind, Contact? contact = null)
    {
        if (suppressEvents)
            return;
        Raise(kind, collidableA.EventTriggerer, collidableB, contact!);
        Raise(kind, collidableB.EventTriggerer, collidableA, contact!);
    }

    private void Raise(PairEvent kind, IContactEventTriggerer events, Collidable other, Contact contact)
    {
        switch (kind)
        {
            case PairEvent.Created:
                events.OnPairCreated(other, this);
                break;
            case PairEvent.Updated:
                events.OnPairUpdated(other, this);
                break;
            case PairEvent.Removed:
                events.OnPairRemoved(other);
                break;
            case PairEvent.Touching:
                events.OnPairTouching(other, this);
                break;
            case PairEvent.InitialCollision:
                events.OnInitialCollisionDetected(other, this);
                break;
            case PairEvent.CollisionEnded:
                events.OnCollisionEnded(other, this);
                break;
            case PairEvent.ContactCreated:
                events.OnContactCreated(other, this, contact);
                break;
            case PairEvent.ContactRemoved:
                events.OnContactRemoved(other, this, contact);
                break;
        }
    }
}
