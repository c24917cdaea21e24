namespace Kelvane.Physics.Core.Constraints;

/// <summary>A point fixed to an entity. The local form is the truth; the others are as last set or refreshed.</summary>
internal struct AttachedPoint
{
    public FixVector3 Local { get; private set; }

    /// <summary>From the entity's position to the point, in world space.</summary>
    public FixVector3 Offset { get; private set; }

    public FixVector3 World { get; private set; }

    public void SetLocal(Entity entity, FixVector3 local)
    {
        Local = local;
        Refresh(entity);
    }

    public void SetOffset(Entity entity, FixVector3 offset) =>
        (Local, Offset, World) = (entity.DirectionToLocal(offset), offset, offset + entity._position);

    public void SetWorld(Entity entity, FixVector3 world) => SetOffset(entity, world - entity._position);

    public void SetWorldByQuaternion(Entity entity, FixVector3 world)
    {
        World = world;
        Offset = world - entity._position;
        Local = entity.DirectionToLocalByQuaternion(Offset);
    }

    public void Refresh(Entity entity)
    {
        Offset = entity.DirectionToWorld(Local);
        World = Offset + entity._position;
    }
}
