namespace Kelvane.Physics.Core.Constraints.Contacts;

/// <summary>Gathers the contact constraints of a pair's sub-pairs into one solver updateable.</summary>
public class ContactManifoldConstraintGroup : SolverGroup
{
    public Entity? EntityA { get; private set; }

    public Entity? EntityB { get; private set; }

    /// <summary>Adds a sub-pair's constraint. The group's entities stay those it was initialised with.</summary>
    public new void Add(SolverUpdateable manifoldConstraint) => Attach(manifoldConstraint);

    public new void Remove(SolverUpdateable manifoldConstraint) => Detach(manifoldConstraint);

    public virtual void Initialize(Entity? a, Entity? b)
    {
        (EntityA, EntityB) = (a, b);
        ResetSettings();
        OnInvolvedEntitiesChanged();
    }

    public virtual void CleanUp()
    {
        (EntityA, EntityB) = (null, null);
        OnInvolvedEntitiesChanged();
    }

    protected internal override void CollectInvolvedEntities(RawList<Entity> outputInvolvedEntities) =>
        CollectPresent(EntityA, EntityB, outputInvolvedEntities);

    protected internal override void OnInvolvedEntitiesChanged() => CollectInvolvedEntities();
}
