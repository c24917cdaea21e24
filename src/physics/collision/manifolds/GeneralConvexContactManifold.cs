/*
 * Builds up a manifold from a tester that yields one candidate per step. Update first carries the
 * old contacts along with the bodies, then asks PairTester for a candidate: none clears the
 * manifold, and one is merged into what is left. Initialize must come before Update, since both
 * convexes are read from the tester.
 */
namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>The contacts of any two convex collidables, gathered one in each step.</summary>
public sealed class GeneralConvexContactManifold : PersistentContactManifold
{
    public GeneralConvexPairTester PairTester { get; } = new();

    private protected override ConvexCollidable ConvexA => PairTester.CollidableA;

    private protected override ConvexCollidable ConvexB => PairTester.CollidableB;

    private protected override RigidTransform TransformB => PairTester.CollidableB.worldTransform;

    public override void Initialize(Collidable newCollidableA, Collidable newCollidableB)
    {
        if (newCollidableA is not ConvexCollidable || newCollidableB is not ConvexCollidable)
            throw new ArgumentException(WrongTesterTypes);
        PairTester.Initialize(newCollidableA, newCollidableB);
    }

    public override void Update(Fix64 dt)
    {
        RefreshContacts();
        if (!PairTester.GenerateContactCandidate(out var candidate))
        {
            ClearContacts();
            return;
        }
        // This comes before the merge, so that a contact facing the other way is not renewed and
        // its place is free for the candidate.
        RemoveFirstOpposing(candidate.Normal);
        Merge(ref candidate);
    }

    public override void CleanUp()
    {
        PairTester.CleanUp();
        base.CleanUp();
    }

    private void RemoveFirstOpposing(in FixVector3 normal)
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            // A negative dot product means the normals are more than 90° apart; perpendicular ones
            // stay.
            if (FixVector3.Dot(contacts.Elements[i].Normal, normal) < F64.C0)
            {
                Remove(i);
                return;
            }
        }
    }
}
