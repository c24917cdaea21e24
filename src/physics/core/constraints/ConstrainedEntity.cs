using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.Constraints;

/// <summary>What a constraint does with one of its entities. A kinematic entity yields to nothing.</summary>
internal static class ConstrainedEntity
{
    public static FixVector3 DirectionToWorld(this Entity entity, FixVector3 local)
    {
        Matrix3x3.Transform(ref local, ref entity.orientationMatrix, out var world);
        return world;
    }

    public static FixVector3 DirectionToLocal(this Entity entity, FixVector3 world)
    {
        Matrix3x3.TransformTranspose(ref world, ref entity.orientationMatrix, out var local);
        return local;
    }

    /// <summary>The same by the conjugate quaternion, which can differ from the matrix in the last bits.</summary>
    public static FixVector3 DirectionToLocalByQuaternion(this Entity entity, FixVector3 world) =>
        FixQuaternion.Transform(world, FixQuaternion.Conjugate(entity.orientation));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixVector3 VelocityAtOffset(this Entity entity, FixVector3 offset) =>
        entity.linearVelocity + FixVector3.Cross(entity.angularVelocity, offset);

    /// <summary>The angular velocity that an angular impulse would add.</summary>
    public static FixVector3 SpinFrom(this Entity entity, FixVector3 angularImpulse)
    {
        Matrix3x3.Transform(ref angularImpulse, ref entity.inertiaTensorInverse, out var spin);
        return spin;
    }

    /// <summary>The speed along an angular row that a unit impulse along it adds: (I⁻¹·j)·j.</summary>
    public static Fix64 AngularResponse(this Entity entity, FixVector3 row) =>
        entity.isDynamic ? FixVector3.Dot(entity.SpinFrom(row), row) : F64.C0;

    /// <summary>The same for an angular row that comes with a unit linear row.</summary>
    public static Fix64 PointResponse(this Entity entity, FixVector3 angularRow) =>
        entity.isDynamic ? entity.inverseMass + entity.AngularResponse(angularRow) : F64.C0;

    public static void ReceiveImpulse(this Entity entity, FixVector3 angular)
    {
        if (entity.isDynamic)
            entity.ApplyAngularImpulse(ref angular);
    }

    public static void ReceiveImpulse(this Entity entity, FixVector3 linear, FixVector3 angular)
    {
        if (!entity.isDynamic)
            return;
        entity.ApplyLinearImpulse(ref linear);
        entity.ApplyAngularImpulse(ref angular);
    }

    public static void ReceiveImpulseAtOffset(this Entity entity, FixVector3 offset, FixVector3 impulse) =>
        entity.ReceiveImpulse(impulse, FixVector3.Cross(offset, impulse));
}
