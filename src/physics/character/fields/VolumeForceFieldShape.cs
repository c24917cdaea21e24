namespace Kelvane.Physics.Character.Fields;

/// <summary>The entities that touch a detector volume, in the order in which they came near it.</summary>
public class VolumeForceFieldShape(DetectorVolume volume) : ForceFieldShape
{
    private readonly RawList<Entity> affectedEntities = new();

    /// <summary>It must be added to the space on its own.</summary>
    public DetectorVolume Volume { get; set; } = volume;

    public override IList<Entity> GetPossiblyAffectedEntities()
    {
        affectedEntities.Clear();
        foreach (var (entity, _) in Volume.pairs)
            affectedEntities.Add(entity);
        return affectedEntities;
    }

    public override bool IsEntityAffected(Entity testEntity) =>
        Volume.pairs.TryGetValue(testEntity, out var pair) && pair.Touching;
}
