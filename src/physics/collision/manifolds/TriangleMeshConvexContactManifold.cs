/*
 * Maintains the contacts between one convex and whatever mesh the source is bound to. An update
 * refreshes the old contacts, gets nearby triangles from the source, tests them in the convex's
 * frame, moves the candidates to world space without duplicates, and adds the best. Testers live
 * on between updates, keyed by vertex indices, and one that goes unused for an update returns to
 * the pool. Initialize must come before Update; CleanUp returns the testers and unbinds the
 * source.
 */
namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>The contacts of a convex with all the nearby triangles of a mesh. Normals point from the convex.</summary>
public abstract class TriangleMeshConvexContactManifold : PersistentContactManifold
{
    /// <summary>The id of the one contact that pushes a convex out of a solid it is wholly inside.</summary>
    private protected const int DeepContactId = 2;

    internal readonly TriangleSource source;

    /// <summary>The triangles that the last update found near the convex.</summary>
    internal readonly RawList<int> overlappedTriangles = new();
    private protected ConvexCollidable convex = null!;
    private readonly TriangleTesterPool testerPool;

    // A tester carries its triangle's state between steps. The list spares enumerating in hash order.
    private readonly Dictionary<TriangleIndices, TrianglePairTester> activePairTesters = [];
    /// <summary>
    /// Holds the same testers as the dictionary. GetTester and RetireIdleTesters change both
    /// together, and CleanUp relies on this list alone to give testers back.
    /// </summary>
    private readonly RawList<(TriangleIndices Indices, TrianglePairTester Tester)> testerList = new();

    private protected TriangleMeshConvexContactManifold(TriangleSource source, TriangleTesterPool testerPool)
    {
        this.source = source;
        this.testerPool = testerPool;
    }

    public ConvexCollidable ConvexCollidable => convex;

    private protected sealed override ConvexCollidable ConvexA => convex;

    /// <summary>
    /// Identity unless the source overrides its frame, as the mobile mesh does so that contacts
    /// follow its motion.
    /// </summary>
    private protected sealed override RigidTransform TransformB => source.ContactFrame;

    /// <summary>Takes the convex and the mesh in either order.</summary>
    public sealed override void Initialize(Collidable newCollidableA, Collidable newCollidableB) =>
        convex = source.Bind<ConvexCollidable>(newCollidableA, newCollidableB, WrongManifoldTypes).Body;

    public sealed override void Update(Fix64 dt)
    {
        RefreshContacts();
        overlappedTriangles.Clear();
        source.FindTriangles(convex, dt, overlappedTriangles);

        // The storage is borrowed from this thread's pool, so the list has to reach Dispose below.
        var candidates = NewCandidateList();
        if (overlappedTriangles.Count > 0)
        {
            TestTriangles(ref candidates);
            KeepUniqueInWorldSpace(ref candidates);
        }
        // Runs even when no triangle was found, so that the testers are given up once the convex
        // leaves the mesh.
        RetireIdleTesters();
        ProcessCandidates(ref candidates);
        AddBest(ref candidates);
        candidates.Dispose();
        SupportTriangleBody(convex, source.Collidable);
    }

    public override void CleanUp()
    {
        foreach (var (_, tester) in testerList)
            GiveBackTester(tester);
        testerList.Clear();
        activePairTesters.Clear();
        overlappedTriangles.Clear();
        source.Unbind();
        convex = null!;
        base.CleanUp();
    }

    /// <summary>A last word on the step's new world-space candidates, before they are merged.</summary>
    private protected virtual void ProcessCandidates(ref QuickList<ContactData> candidates) { }

    /// <summary>Moves the deep contact, which is pinned to the convex's centre. False if there is none.</summary>
    private protected bool TryRenewDeepContact(in ContactData candidate, FixVector3 offsetOnMesh)
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            if (contacts.Elements[i].Id != DeepContactId)
                continue;
            contacts.Elements[i].MoveTo(candidate);
            // Replaces the whole record, so that later refreshes measure from this step's depth
            // and mesh point and not from the old ones.
            supplementData.Elements[i] = new()
            {
                BasePenetrationDepth = candidate.PenetrationDepth,
                LocalOffsetB = offsetOnMesh,
            };
            return true;
        }
        return false;
    }

    private static QuickList<ContactData> NewCandidateList() => new(BufferPools<ContactData>.Thread, 5);

    /// <summary>
    /// The absolute value makes opposite normals count as alike: a dot product of −1 passes just as
    /// 1 does.
    /// </summary>
    private static bool AreAlike(in FixVector3 position, in FixVector3 normal, in ContactData candidate) =>
        AreNear(position, candidate.Position)
        && Fix64.Abs(FixVector3.Dot(normal, candidate.Normal)) >= CollisionDetectionSettings.nonconvexNormalDotMinimum;

    /// <summary>Collects the candidates of all the triangles, in the convex's frame.</summary>
    private void TestTriangles(ref QuickList<ContactData> candidates)
    {
        // Null means that no boundary filtering takes place. The set is shared by the manifolds on
        // this thread, so it is cleared before use.
        var boundaries = source.ImproveBoundaryBehavior ? BoundarySets.ForThread : null;
        boundaries?.Clear();
        var storedToConvex = GetStoredToConvex();
        var identity = RigidTransform.Identity;
        convex.Shape.GetBoundingBox(ref identity, out var convexBox);

        // One borrowed triangle serves the whole loop. Its vertices are overwritten on each pass,
        // while the sidedness is set once because it is the same across the mesh.
        var triangle = PhysicsThreadResources.GetTriangle();
        triangle.sidedness = IsQuery ? source.QuerySidedness : source.Sidedness;
        for (int i = 0; i < overlappedTriangles.Count; i++)
        {
            var indices = source.LoadStored(overlappedTriangles.Elements[i], triangle);
            TriangleSource.Transform(triangle, ref storedToConvex);
            Toolbox.GetTriangleBoundingBox(ref triangle.vA, ref triangle.vB, ref triangle.vC, out var triangleBox);
            // The source's search box may be stretched by motion, so this compares the boxes at
            // the current poses. A triangle rejected here does not mark its tester, which is then
            // retired in this update.
            if (triangleBox.Intersects(convexBox))
                TestTriangle(indices, triangle, boundaries, ref candidates);
        }
        PhysicsThreadResources.GiveBack(triangle);
        // Has to wait until each triangle has been analyzed, since a later triangle can bear on a
        // candidate from an earlier one.
        boundaries?.Resolve(keepCorners: source is MobileMeshTriangles, ref candidates);
    }

    private void TestTriangle(
        TriangleIndices indices,
        TriangleShape triangle,
        BoundarySets? boundaries,
        ref QuickList<ContactData> candidates
    )
    {
        var tester = GetTester(indices);
        // Set before the test, so a tester whose triangle is near but yields no contact still
        // keeps its state.
        tester.Updated = true;
        if (!tester.GenerateContactCandidates(triangle, out var found))
            return;
        for (int i = 0; i < found.Count; i++)
        {
            found.Get(i, out var candidate);
            if (boundaries == null || boundaries.Analyze(indices, triangle, tester, ref candidate))
                candidates.Add(ref candidate);
        }
    }

    private AffineTransform GetStoredToConvex()
    {
        RigidTransform.Invert(ref convex.worldTransform, out var inverse);
        AffineTransform.CreateFromRigidTransform(ref inverse, out var worldToConvex);
        var storedToWorld = source.StoredToWorld;
        // Stored-to-world is applied first. With a mesh scaled by 2 at x = 10 and an unrotated
        // convex at x = 9, a stored x of 1 becomes 12 in the world and 3 for the convex.
        AffineTransform.Multiply(ref storedToWorld, ref worldToConvex, out var storedToConvex);
        return storedToConvex;
    }

    private void KeepUniqueInWorldSpace(ref QuickList<ContactData> candidates)
    {
        Matrix3x3.CreateFromQuaternion(ref convex.worldTransform.rotation, out var orientation);
        int kept = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates.Elements[i];
            ToWorld(ref candidate, orientation, convex.worldTransform.Position);
            // Compacts the list in place. The kept count never passes i, so no unread candidate is
            // overwritten: if the second of three is a duplicate, the third moves to slot 1 and
            // the count becomes 2.
            if (IsContactUnique(candidate, candidates.Elements.AsSpan(0, kept)))
                candidates.Elements[kept++] = candidate;
        }
        candidates.Count = kept;
    }

    /// <summary>
    /// A candidate that is like an existing contact renews it; one like an earlier candidate is dropped.
    /// </summary>
    private bool IsContactUnique(in ContactData candidate, ReadOnlySpan<ContactData> earlier)
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            if (AreAlike(contacts.Elements[i].Position, contacts.Elements[i].Normal, candidate))
            {
                Renew(i, candidate);
                return false;
            }
        }
        foreach (ref readonly var other in earlier)
        {
            if (AreAlike(other.Position, other.Normal, candidate))
                return false;
        }
        return true;
    }

    private void AddBest(ref QuickList<ContactData> candidates)
    {
        // Were the maximum 4, three old contacts and one candidate would all stay, while three and
        // two would go to the reducer.
        if (candidates.Count + contacts.Count <= ContactManifoldConstraint.MaximumContacts)
        {
            for (int i = 0; i < candidates.Count; i++)
                Add(ref candidates.Elements[i]);
            return;
        }
        var best = NewCandidateList();
        ContactReducer.ReduceContacts(contacts, ref candidates, contactIndicesToRemove, ref best);
        // The reducer queued the old contacts that must give way. They leave first to make room
        // for the chosen candidates.
        RemoveQueuedContacts();
        for (int i = best.Count - 1; i >= 0; i--)
            Add(ref best.Elements[i]);
        best.Dispose();
    }

    /// <summary>
    /// Finds or creates the tester for a triangle. The key respects vertex order: (1, 2, 3) and (3,
    /// 2, 1) share the hash 6 but are different keys.
    /// </summary>
    private TrianglePairTester GetTester(TriangleIndices indices)
    {
        if (activePairTesters.TryGetValue(indices, out var tester))
            return tester;
        tester = testerPool.Take();
        tester.Initialize(convex.Shape);
        activePairTesters.Add(indices, tester);
        testerList.Add((indices, tester));
        return tester;
    }

    private void GiveBackTester(TrianglePairTester tester)
    {
        tester.CleanUp();
        testerPool.GiveBack(tester);
    }

    private void RetireIdleTesters()
    {
        // Goes backwards because a fast removal fills the gap with the last element. If slot 1 of
        // four is removed, the tester from slot 3 moves there; it has been checked already and
        // must not be visited again with its flag cleared.
        for (int i = testerList.Count - 1; i >= 0; i--)
        {
            var (indices, tester) = testerList.Elements[i];
            if (tester.Updated)
            {
                tester.Updated = false;
                continue;
            }
            GiveBackTester(tester);
            activePairTesters.Remove(indices);
            testerList.FastRemoveAt(i);
        }
    }
}
