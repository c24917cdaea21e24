namespace Kelvane.Physics.Character.Fields;

/// <summary>The entities whose bounding boxes a query of the broad phase finds. The field must be in a space.</summary>
public abstract class BroadPhaseForceFieldShape : ForceFieldShape
{
    private readonly List<Entity> affectedEntities = [];
    private readonly RawList<BroadPhaseEntry> affectedEntries = new();

    private protected BroadPhaseForceFieldShape() { }

    public override IList<Entity> GetPossiblyAffectedEntities()
    {
        affectedEntities.Clear();
        GetEntries(ForceField!.QueryAccelerator!, affectedEntries);
        foreach (var entry in affectedEntries)
        {
            if (entry is EntityCollidable collidable)
                affectedEntities.Add(collidable.Entity);
        }
        affectedEntries.Clear();
        return affectedEntities;
    }

    public override bool IsEntityAffected(Entity testEntity) => true;

    private protected abstract void GetEntries(IQueryAccelerator accelerator, IList<BroadPhaseEntry> entries);
}
