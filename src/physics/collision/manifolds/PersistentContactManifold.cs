namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>
/// A manifold whose tester finds few contacts at a time, so that earlier ones are pinned to both sides and kept.
/// </summary>
public abstract class PersistentContactManifold : ContactManifold
{
    /// <summary>One record for each contact, at the same index.</summary>
    private protected readonly RawValueList<ContactSupplementData> supplementData = new(
        ContactManifoldConstraint.MaximumContacts
    );

    private protected PersistentContactManifold() { }

    private protected abstract ConvexCollidable ConvexA { get; }

    /// <summary>Null for a side that cannot roll: a triangle or a mesh.</summary>
    private protected virtual ConvexCollidable? ConvexB => null;

    private protected abstract RigidTransform TransformB { get; }

    public override void CleanUp()
    {
        supplementData.Clear();
        base.CleanUp();
    }

    protected sealed override void Add(ref ContactData contactCandidate)
    {
        var supplement = Pin(contactCandidate);
        supplementData.Add(ref supplement);
        base.Add(ref contactCandidate);
    }

    protected sealed override void Remove(int contactIndex)
    {
        supplementData.RemoveAt(contactIndex);
        base.Remove(contactIndex);
    }

    private protected static bool AreNear(in FixVector3 a, in FixVector3 b) =>
        (a - b).LengthSquared() < CollisionDetectionSettings.ContactMinimumSeparationDistanceSquared;

    /// <summary>
    /// Brings a candidate from the convex's frame, in which the triangle testers work, to world space.
    /// </summary>
    private protected static void ToWorld(ref ContactData candidate, in Matrix3x3 orientation, in FixVector3 position)
    {
        candidate.Position = Matrix3x3.Transform(candidate.Position, orientation) + position;
        candidate.Normal = Matrix3x3.Transform(candidate.Normal, orientation);
    }

    private protected void RefreshContacts()
    {
        if (contacts.Count == 0)
            return;
        var (a, b) = (ConvexA.worldTransform, TransformB);
        ContactRefresher.ContactRefresh(contacts, supplementData, ref a, ref b, contactIndicesToRemove);
        RemoveQueuedContacts();
        FollowRolling(ConvexA);
        FollowRolling(ConvexB);
    }

    /// <summary>Moves a contact to a candidate. It keeps its id and its solver state.</summary>
    private protected void Renew(int index, in ContactData candidate)
    {
        contacts.Elements[index].MoveTo(candidate);
        supplementData.Elements[index] = Pin(candidate);
    }

    /// <summary>
    /// Renews the first contact near the candidate, or else adds it if it earns one of the four places.
    /// </summary>
    private protected void Merge(ref ContactData candidate)
    {
        int near = IndexOfNear(candidate.Position);
        if (near >= 0)
            Renew(near, candidate);
        else
            AddIfAmongBest(ref candidate);
    }

    /// <summary>Adds contacts under the corners and the centre of a dynamic triangle body that has a contact.</summary>
    /// <remarks>
    /// A tester finds one point in a step, and a triangle that pivots on it for one long step takes its centre through
    /// the surface. The corners alone will not do: contacts so far out are soft, and yield by more than its margin.
    /// </remarks>
    private protected void SupportTriangleBody(ConvexCollidable body, Collidable other)
    {
        // A triangle that stands for part of a mesh or compound is not a body.
        if (
            contacts.Count == 0
            || body is not { Shape: TriangleShape shape, Entity.IsDynamic: true }
            || body.Entity.CollisionInformation != body
        )
            return;

        var probe = new TriangleProbe(body, other, contacts, isSideA: body == ConvexA);
        Span<FixVector3> corners = stackalloc FixVector3[3];
        int found = 0;
        foreach (var vertex in (ReadOnlySpan<FixVector3>)[shape.vA, shape.vB, shape.vC])
        {
            if (!probe.TryFind(vertex, out var corner))
                continue;
            corners[found++] = corner.Position;
            if (IndexOfNear(corner.Position) < 0)
                AddIfAmongBest(ref corner);
        }

        if (!probe.TryFind(shape.GetCentroid(), out var center) || IndexOfNear(center.Position) >= 0)
            return;
        if (contacts.Count < ContactManifoldConstraint.MaximumContacts)
            Add(ref center);
        else if (found == corners.Length)
            ReplaceSpare(corners, center);
    }

    /// <summary>Moves a contact that is at none of the corners to the centre, unless a wall or bump needs it.</summary>
    private void ReplaceSpare(ReadOnlySpan<FixVector3> corners, in ContactData center)
    {
        var (a, b, c) = (IndexOfNear(corners[0]), IndexOfNear(corners[1]), IndexOfNear(corners[2]));
        if (a < 0 || b < 0 || c < 0)
            return;
        int index = 0;
        while (index == a || index == b || index == c)
            index++;

        var spare = contacts.Elements[index];
        if (
            FixVector3.Dot(spare.Normal, center.Normal) >= CollisionDetectionSettings.nonconvexNormalDotMinimum
            && spare.PenetrationDepth <= center.PenetrationDepth + CollisionDetectionSettings.AllowedPenetration
        )
            Renew(index, center);
    }

    /// <summary>The part of a contact's offset that lies outside the plane of a body's axis and the normal.</summary>
    private static FixVector3 GetRollingLag(in FixVector3 offset, in FixVector3 axis, in FixVector3 normal)
    {
        var forward = FixVector3.Cross(axis, normal);
        var sineSquared = forward.LengthSquared();

        // Within 45° of the axis the contact is on an end, where a flat cap needs its whole rim.
        return sineSquared > F64.C0p5 ? forward * (FixVector3.Dot(offset, forward) / sineSquared) : default;
    }

    /// <summary>Keeps the carried contacts of a round body at the place that faces along their normal.</summary>
    /// <remarks>
    /// A pinned point trails behind a rolling body. Support from there would drive the roll, so that a body on level
    /// ground would spin itself up and never stop.
    /// </remarks>
    private void FollowRolling(ConvexCollidable? body)
    {
        if (body is not { Shape: SphereShape or CapsuleShape or CylinderShape or ConeShape, Entity.IsDynamic: true })
            return;

        FixQuaternion.TransformY(F64.C1, ref body.worldTransform.rotation, out var axis);
        for (int i = 0; i < contacts.Count; i++)
        {
            var contact = contacts.Elements[i];
            var offset = contact.Position - body.worldTransform.Position;
            contact.Position -=
                body.Shape is SphereShape
                    ? offset - contact.Normal * FixVector3.Dot(offset, contact.Normal)
                    : GetRollingLag(offset, axis, contact.Normal);
        }
    }

    private int IndexOfNear(in FixVector3 position)
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            if (AreNear(contacts.Elements[i].Position, position))
                return i;
        }
        return -1;
    }

    private void AddIfAmongBest(ref ContactData candidate)
    {
        bool add = true;
        if (contacts.Count == ContactManifoldConstraint.MaximumContacts)
        {
            ContactReducer.ReduceContacts(contacts, ref candidate, contactIndicesToRemove, out add);
            RemoveQueuedContacts();
        }
        if (add)
            Add(ref candidate);
    }

    private ContactSupplementData Pin(in ContactData candidate)
    {
        var (a, b, position) = (ConvexA.worldTransform, TransformB, candidate.Position);
        ContactSupplementData supplement;
        supplement.BasePenetrationDepth = candidate.PenetrationDepth;
        RigidTransform.TransformByInverse(ref position, ref a, out supplement.LocalOffsetA);
        RigidTransform.TransformByInverse(ref position, ref b, out supplement.LocalOffsetB);
        return supplement;
    }
}
