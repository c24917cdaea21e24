/*
 * Updates a box pair's contacts from the candidates of one box-box test. A contact whose id turns
 * up again is overwritten in place, one without a match is removed, and leftover candidates become
 * new contacts. The local matched, with one bit per candidate index, links these passes: it keeps
 * two contacts from claiming the same candidate and shows which candidates are new. Initialize has
 * to supply both boxes before Update runs.
 */
namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>
/// The contacts of two boxes. All are found anew each step and matched to the old ones by feature id.
/// </summary>
public sealed class BoxContactManifold : ContactManifold
{
    private ConvexCollidable<BoxShape> boxA = null!;
    private ConvexCollidable<BoxShape> boxB = null!;

    public override void Initialize(Collidable newCollidableA, Collidable newCollidableB)
    {
        boxA = (ConvexCollidable<BoxShape>)newCollidableA ?? throw new ArgumentException(WrongTesterTypes);
        boxB = (ConvexCollidable<BoxShape>)newCollidableB ?? throw new ArgumentException(WrongTesterTypes);
    }

    public override void Update(Fix64 dt)
    {
        if (
            !BoxBoxCollider.AreBoxesColliding(
                boxA.Shape,
                boxB.Shape,
                ref boxA.worldTransform,
                ref boxB.worldTransform,
                out _,
                out var axis,
                out var candidates
            )
        )
        {
            ClearContacts();
            return;
        }

        // The collider's axis and depths have the opposite sign to those a contact stores, so both
        // are negated: a Depth of -0.02 becomes a penetration of 0.02.
        var normal = -axis;
        int matched = 0;
        for (int i = 0; i < contacts.Count; i++)
        {
            // Only queued here, since removal inside the loop would disturb the indices still to
            // be visited.
            if (!TryMatch(contacts.Elements[i], ref candidates, normal, ref matched))
                contactIndicesToRemove.Add(i);
        }
        RemoveQueuedContacts();

        for (int i = 0; i < candidates.Count; i++)
        {
            // With four candidates and matched at binary 0101, candidates 0 and 2 already live on
            // in old contacts, so only 1 and 3 are added.
            if ((matched & (1 << i)) != 0)
                continue;
            candidates.Get(i, out var candidate);
            var data = new ContactData(candidate.Position, normal, -candidate.Depth, candidate.Id);
            Add(ref data);
        }
    }

    public override void CleanUp()
    {
        boxA = boxB = null!;
        base.CleanUp();
    }

    /// <summary>Moves a contact to the last free candidate with its id, and sets that candidate's bit.</summary>
    private static bool TryMatch(
        Contact contact,
        ref TinyStructList<BoxContactData> candidates,
        in FixVector3 normal,
        ref int matched
    )
    {
        for (int i = candidates.Count - 1; i >= 0; i--)
        {
            if ((matched & (1 << i)) != 0)
                continue;
            candidates.Get(i, out var candidate);
            if (candidate.Id != contact.Id)
                continue;
            contact.Position = candidate.Position;
            contact.PenetrationDepth = -candidate.Depth;
            contact.Normal = normal;
            matched |= 1 << i;
            return true;
        }
        return false;
    }
}
