using Kelvane.Mathematics.Algebra;
using Kelvane.Mathematics.Conversions;
using Vector3 = System.Numerics.Vector3;

namespace Kelvane.Mathematics.Geometry;

/// <summary>A ray. Its direction need not have unit length, and every t is measured in multiples of it.</summary>
public struct FixRay(FixVector3 position, FixVector3 direction)
{
    public FixVector3 Position = position;
    public FixVector3 Direction = direction;

    public static implicit operator FixRay(Ray ray) => new(ray.Origin, ray.Direction);

    public static explicit operator Ray(FixRay ray) => new((Vector3)ray.Position, (Vector3)ray.Direction);

    /// <summary>Finds where the ray enters a box. t is zero on a miss and when the ray starts inside.</summary>
    public readonly bool Intersects(ref BoundingBox boundingBox, out Fix64 t)
    {
        var entry = F64.C0;
        var exit = Fix64.MaxValue;
        var hit =
            ClipToSlab(Position.x, Direction.x, boundingBox.Min.x, boundingBox.Max.x, ref entry, ref exit)
            && ClipToSlab(Position.y, Direction.y, boundingBox.Min.y, boundingBox.Max.y, ref entry, ref exit)
            && ClipToSlab(Position.z, Direction.z, boundingBox.Min.z, boundingBox.Max.z, ref entry, ref exit);
        t = hit ? entry : F64.C0;
        return hit;
    }

    public readonly bool Intersects(BoundingBox boundingBox, out Fix64 t) => Intersects(ref boundingBox, out t);

    /// <summary>Finds where the ray meets the plane Normal·X + D = 0. A parallel ray misses, with t zero.</summary>
    public readonly bool Intersects(ref Plane plane, out Fix64 t)
    {
        var velocity = FixVector3.Dot(Direction, plane.Normal);
        if (Fix64.Abs(velocity) < Toolbox.Epsilon)
        {
            t = F64.C0;
            return false;
        }

        var distance = FixVector3.Dot(Position, plane.Normal) + plane.D;
        t = -distance / velocity;
        return t >= -Toolbox.Epsilon;
    }

    public readonly bool Intersects(Plane plane, out Fix64 t) => Intersects(ref plane, out t);

    public readonly void GetPointOnRay(Fix64 t, out FixVector3 v) => v = Direction * t + Position;

    /// <summary>Narrows [entry, exit] to where the ray lies between min and max on one axis.</summary>
    /// <returns>Whether anything is left.</returns>
    private static bool ClipToSlab(Fix64 origin, Fix64 direction, Fix64 min, Fix64 max, ref Fix64 entry, ref Fix64 exit)
    {
        if (Fix64.Abs(direction) < Toolbox.Epsilon)
            return origin >= min && origin <= max;

        // A ray that is nearly parallel to the slab crosses it beyond the range of a Fix64.
        var inverse = F64.C1 / direction;
        var atMin = Fix64.SafeMul(min - origin, inverse);
        var atMax = Fix64.SafeMul(max - origin, inverse);
        entry = MathHelper.Max(entry, MathHelper.Min(atMin, atMax));
        exit = MathHelper.Min(exit, MathHelper.Max(atMin, atMax));
        return entry <= exit;
    }
}
