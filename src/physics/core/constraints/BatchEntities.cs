namespace Kelvane.Physics.Core.Constraints;

/// <summary>
/// Gathers the dynamic entities that a constraint acts on, each once, in the order in which it first names them, or
/// hands each straight to a sort on one thread. None changes a kinematic one.
/// </summary>
internal sealed class BatchEntities
{
    private readonly RawList<Entity> entities = new();
    private readonly SolverBatches? sort;
    private int index;

    public BatchEntities() { }

    /// <summary>One that gathers nothing, and hands each entity that a constraint names to the sort.</summary>
    public BatchEntities(SolverBatches sort) => this.sort = sort;

    /// <summary>Whether a game's own constraint was gathered since the last <see cref="Clear"/>.</summary>
    public bool AnyCustom { get; private set; }

    /// <summary>The entities of the last constraint gathered.</summary>
    public ReadOnlySpan<Entity> Gathered => entities.Elements.AsSpan(0, entities.Count);

    /// <summary>Forgets the entities gathered before, and gathers those of a constraint.</summary>
    public ReadOnlySpan<Entity> Gather(SolverUpdateable constraint)
    {
        entities.Count = 0;
        Join(constraint);
        return Gathered;
    }

    /// <summary>Hands the entities of a constraint to the sort, each time that it names one.</summary>
    public void Hand(SolverUpdateable constraint, int constraintIndex)
    {
        index = constraintIndex;
        Join(constraint);
    }

    /// <summary>Gathers the entities of a constraint among those of the one being gathered, as a group's members.</summary>
    public void Join(SolverUpdateable constraint)
    {
        AnyCustom |= constraint.isCustom;
        constraint.JoinBatch(this);
    }

    public void Share(Entity? entity)
    {
        if (entity is not { isDynamic: true })
            return;
        if (sort != null)
            sort.Share(entity, index);
        else if (!Holds(entity))
            entities.Add(entity);
    }

    /// <summary>Whether the entity is among those gathered last.</summary>
    public bool Holds(Entity entity)
    {
        for (int i = 0; i < entities.Count; i++)
        {
            if (ReferenceEquals(entities.Elements[i], entity))
                return true;
        }
        return false;
    }

    /// <summary>Lets go of the entities and forgets any game's own constraint.</summary>
    public void Clear()
    {
        entities.Clear();
        AnyCustom = false;
    }
}
