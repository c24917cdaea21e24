/*
 * Keeps one direction in both an entity's local space and world space. Refresh rebuilds World from
 * Local, so it has to run after the entity turns, or World stays at the old orientation.
 */
namespace Kelvane.Physics.Core.Constraints;

/// <summary>A direction fixed to an entity. Every setter normalizes.</summary>
internal struct AttachedAxis
{
    public FixVector3 Local { get; private set; }

    public FixVector3 World { get; private set; }

    public void SetLocal(Entity entity, FixVector3 local)
    {
        Local = FixVector3.Normalize(local);
        Refresh(entity);
    }

    public void SetWorld(Entity entity, FixVector3 world)
    {
        World = FixVector3.Normalize(world);
        // Turned from the normalized World, so Local needs no normalizing of its own.
        Local = entity.DirectionToLocal(World);
    }

    public void SetWorldByQuaternion(Entity entity, FixVector3 world)
    {
        World = FixVector3.Normalize(world);
        Local = entity.DirectionToLocalByQuaternion(World);
    }

    public void Refresh(Entity entity) => World = entity.DirectionToWorld(Local);
}
