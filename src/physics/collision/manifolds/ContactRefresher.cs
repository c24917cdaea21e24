namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>Where a contact lay on each of its two collidables, and how deep, when it was last found.</summary>
public struct ContactSupplementData
{
    public FixVector3 LocalOffsetA;
    public FixVector3 LocalOffsetB;
    public Fix64 BasePenetrationDepth;
}

/// <summary>Carries contacts along with their collidables' motion.</summary>
public static class ContactRefresher
{
    /// <summary>Updates positions and depths, and queues the contacts that have slid or moved too far apart.</summary>
    public static void ContactRefresh(
        RawList<Contact> contacts,
        RawValueList<ContactSupplementData> supplementData,
        ref RigidTransform transformA,
        ref RigidTransform transformB,
        RawList<int> toRemove
    )
    {
        Matrix3x3.CreateFromQuaternion(ref transformA.rotation, out var orientationA);
        Matrix3x3.CreateFromQuaternion(ref transformB.rotation, out var orientationB);
        for (int i = 0; i < contacts.Count; i++)
        {
            var contact = contacts.Elements[i];
            ref var supplement = ref supplementData.Elements[i];
            var onA = Matrix3x3.Transform(supplement.LocalOffsetA, orientationA) + transformA.Position;
            var onB = Matrix3x3.Transform(supplement.LocalOffsetB, orientationB) + transformB.Position;
            var difference = onB - onA;
            var separation = FixVector3.Dot(difference, contact.Normal);
            var drift = difference - contact.Normal * separation;
            if (drift.LengthSquared() > CollisionDetectionSettings.ContactInvalidationLengthSquared)
            {
                toRemove.Add(i);
                continue;
            }

            contact.PenetrationDepth = supplement.BasePenetrationDepth - separation;
            if (contact.PenetrationDepth < -CollisionDetectionSettings.MaximumContactDistance)
                toRemove.Add(i);
            else
                contact.Position = (onA + onB) * F64.C0p5;
        }
    }
}
