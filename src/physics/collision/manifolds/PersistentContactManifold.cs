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

    private protected abstract RigidTransform TransformA { get; }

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
        var (a, b) = (TransformA, TransformB);
        ContactRefresher.ContactRefresh(contacts, supplementData, ref a, ref b, contactIndicesToRemove);
        RemoveQueuedContacts();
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
        for (int i = 0; i < contacts.Count; i++)
        {
            if (AreNear(contacts.Elements[i].Position, candidate.Position))
            {
                Renew(i, candidate);
                return;
            }
        }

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
        var (a, b, position) = (TransformA, TransformB, candidate.Position);
        ContactSupplementData supplement;
        supplement.BasePenetrationDepth = candidate.PenetrationDepth;
        RigidTransform.TransformByInverse(ref position, ref a, out supplement.LocalOffsetA);
        RigidTransform.TransformByInverse(ref position, ref b, out supplement.LocalOffsetB);
        return supplement;
    }
}
