namespace Kelvane.Physics.Core.Constraints;

/// <summary>A constraint between one entity and the fixed world.</summary>
public abstract class SingleEntityConstraint : SolverUpdateable
{
    private Entity? entity;

    public virtual Entity? Entity
    {
        get => entity;
        set
        {
            entity = value;
            OnInvolvedEntitiesChanged();
        }
    }

    /// <summary>The entity, for operations that cannot do without it.</summary>
    private protected Entity Body => entity ?? throw MissingEntity();

    protected internal override void CollectInvolvedEntities(RawList<Entity> outputInvolvedEntities) =>
        CollectPresent(entity, null, outputInvolvedEntities);

    private static InvalidOperationException MissingEntity() => new("The constraint's entity must be set first.");
}
