namespace Kelvane.Physics.Character.Fields;

/// <summary>Chooses the entities that a force field pushes.</summary>
public abstract class ForceFieldShape
{
    public ForceField? ForceField { get; internal set; }

    /// <summary>The candidates of this step. The list belongs to the shape, which may reuse it.</summary>
    public abstract IList<Entity> GetPossiblyAffectedEntities();

    /// <summary>Whether a candidate is really inside.</summary>
    public abstract bool IsEntityAffected(Entity testEntity);
}
