namespace Kelvane.Physics.Collision.Testers;

/// <summary>Finds the contact of a box and a sphere. The normal points from the box to the sphere.</summary>
public static class BoxSphereTester
{
    /// <summary>True also for shapes within the maximum contact distance; the depth is then negative.</summary>
    public static bool AreShapesColliding(
        BoxShape box,
        SphereShape sphere,
        ref RigidTransform boxTransform,
        ref FixVector3 spherePosition,
        out ContactData contact
    )
    {
        contact = default;
        RigidTransform.TransformByInverse(ref spherePosition, ref boxTransform, out var center);
        var nearest = new FixVector3(
            MathHelper.Clamp(center.x, -box.halfWidth, box.halfWidth),
            MathHelper.Clamp(center.y, -box.halfHeight, box.halfHeight),
            MathHelper.Clamp(center.z, -box.halfLength, box.halfLength)
        );
        RigidTransform.Transform(ref nearest, ref boxTransform, out contact.Position);

        var offset = spherePosition - contact.Position;
        var distanceSquared = offset.LengthSquared();
        var reach = sphere.collisionMargin + CollisionDetectionSettings.MaximumContactDistance;
        if (distanceSquared > reach * reach)
            return false;

        if (distanceSquared > Toolbox.Epsilon)
        {
            var distance = Fix64.Sqrt(distanceSquared);
            contact.Normal = offset / distance;
            contact.PenetrationDepth = sphere.collisionMargin - distance;
            return true;
        }
        var (normal, depth) = GetNearestFace(box, nearest);
        contact.Normal = FixQuaternion.Transform(normal, boxTransform.rotation);
        contact.PenetrationDepth = depth + sphere.collisionMargin;
        return true;
    }

    /// <summary>For a point inside the box. A tie goes to the later axis.</summary>
    private static (FixVector3 Normal, Fix64 Distance) GetNearestFace(BoxShape box, in FixVector3 point)
    {
        var x = box.halfWidth - Fix64.Abs(point.x);
        var y = box.halfHeight - Fix64.Abs(point.y);
        var z = box.halfLength - Fix64.Abs(point.z);
        if (x < y && x < z)
            return (new(Side(point.x), F64.C0, F64.C0), x);
        return y < z ? (new(F64.C0, Side(point.y), F64.C0), y) : (new FixVector3(F64.C0, F64.C0, Side(point.z)), z);

        static Fix64 Side(Fix64 coordinate) => coordinate > F64.C0 ? F64.C1 : -F64.C1;
    }
}
