namespace Kelvane.Physics.Collision.Testers;

/// <summary>Finds the contact of two spheres.</summary>
public static class SphereTester
{
    /// <summary>
    /// True also for spheres that are less than the maximum contact distance apart; the depth is then negative.
    /// </summary>
    public static bool AreSpheresColliding(
        SphereShape a,
        SphereShape b,
        ref FixVector3 positionA,
        ref FixVector3 positionB,
        out ContactData contact
    )
    {
        contact = default;
        var radiusSum = a.collisionMargin + b.collisionMargin;
        var offset = positionB - positionA;
        var distanceSquared = offset.LengthSquared();
        var reach = radiusSum + CollisionDetectionSettings.MaximumContactDistance;
        if (distanceSquared >= reach * reach)
            return false;

        var distance = Fix64.Sqrt(distanceSquared);
        contact.Position = MarginContact.GetPosition(positionA, offset, a.collisionMargin, radiusSum);
        contact.Normal = distance > Toolbox.BigEpsilon ? offset / distance : Toolbox.UpVector;
        contact.PenetrationDepth = radiusSum - distance;
        return true;
    }
}
