namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>Keeps a body that slides over a mesh from catching on the seams between its triangles.</summary>
/// <remarks>
/// A triangle with a contact blocks each of its edges and vertices but the one that holds the contact. A
/// neighbour's contact on a blocked feature is interior: it is dropped, or given its triangle's normal.
/// </remarks>
internal sealed class BoundarySets
{
    /// <summary>Each blocked feature, with the normal of the first contact that blocked it.</summary>
    private readonly Dictionary<Feature, FixVector3> blocked = [];
    private readonly RawValueList<BoundaryContact> edgeContacts = new();
    private readonly RawValueList<BoundaryContact> vertexContacts = new();
    private int faceContactCount;

    /// <summary>The calling thread's instance. No event is raised between its clearing and its resolution.</summary>
    [field: ThreadStatic]
    public static BoundarySets ForThread => field ??= new();

    public void Clear()
    {
        blocked.Clear();
        edgeContacts.Clear();
        vertexContacts.Clear();
        faceContactCount = 0;
    }

    /// <summary>True for a face contact, which stands as it is. Any other is held back until all are known.</summary>
    public bool Analyze(
        TriangleIndices indices,
        TriangleShape triangle,
        TrianglePairTester tester,
        ref ContactData contact
    )
    {
        var (a, b, c) = indices;

        // In the order of VoronoiRegion.
        ReadOnlySpan<Feature> features = [new(a, a), new(b, b), new(c, c), new(a, b), new(a, c), new(b, c)];
        var region = tester.GetRegion(triangle, ref contact);
        for (int i = 0; i < features.Length; i++)
        {
            if (i != (int)region)
                blocked.TryAdd(features[i], contact.Normal);
        }

        if (region == VoronoiRegion.ABC)
        {
            faceContactCount++;
            return true;
        }
        var held = new BoundaryContact
        {
            Feature = features[(int)region],
            Data = contact,
            ShouldCorrect = tester.ShouldCorrectContactNormal,
            CorrectedNormal = GetFaceNormal(triangle, contact.Normal),
        };
        (region <= VoronoiRegion.C ? vertexContacts : edgeContacts).Add(ref held);
        return false;
    }

    /// <summary>Hands on the held contacts that remain: those on edges, then those on vertices.</summary>
    /// <param name="keepCorners">
    /// Whether contacts on outer edges and corners stand, because the mesh rests on them.
    /// </param>
    /// <param name="survivors">Receives the contacts.</param>
    public void Resolve(bool keepCorners, ref QuickList<ContactData> survivors)
    {
        if (vertexContacts.Count == 0 && faceContactCount == 0 && edgeContacts.Count >= 2)
            ReleaseFromBetweenEdges(edgeContacts.Elements.AsSpan(0, edgeContacts.Count));
        Resolve(edgeContacts, keepCorners, ref survivors);
        Resolve(vertexContacts, keepCorners, ref survivors);
    }

    /// <summary>The triangle's normal on the side that a contact normal should take. Not of unit length.</summary>
    private static FixVector3 GetFaceNormal(TriangleShape triangle, in FixVector3 contactNormal)
    {
        var normal =
            triangle.sidedness == TriangleSidedness.Clockwise ? triangle.GetReverseCross() : triangle.GetCross();
        if (triangle.sidedness == TriangleSidedness.DoubleSided && FixVector3.Dot(normal, contactNormal) < F64.C0)
            normal = -normal;
        return normal.LengthSquared() < Toolbox.Epsilon ? contactNormal : normal;
    }

    /// <summary>
    /// Edge contacts that lie in one plane and oppose each other would hold a body fast, so they take the face's
    /// normal.
    /// </summary>
    private static void ReleaseFromBetweenEdges(Span<BoundaryContact> edges)
    {
        ref var first = ref edges[0];
        first.CorrectedNormal.Normalize();
        bool opposed = false;
        for (int i = 0; i < edges.Length; i++)
        {
            var normal = edges[i].Data.Normal;
            if (Fix64.Abs(FixVector3.Dot(normal, first.CorrectedNormal)) > F64.C0p01)
                return;
            opposed |= i > 0 && FixVector3.Dot(normal, first.Data.Normal) < F64.C0;
        }
        if (!opposed)
            return;

        first.TakeCorrectedNormal();
        foreach (ref var edge in edges[1..])
        {
            edge.CorrectedNormal.Normalize();
            if (FixVector3.Dot(edge.CorrectedNormal, edge.Data.Normal) < F64.C0p01)
                edge.TakeCorrectedNormal();
        }
    }

    private void Resolve(RawValueList<BoundaryContact> held, bool keepCorners, ref QuickList<ContactData> survivors)
    {
        foreach (ref var contact in held.Elements.AsSpan(0, held.Count))
        {
            if (
                blocked.TryGetValue(contact.Feature, out var neighbourNormal)
                && !(keepCorners && contact.IsOnCorner(neighbourNormal))
            )
            {
                if (faceContactCount > 0 && !contact.ShouldCorrect)
                    continue;
                contact.CorrectedNormal.Normalize();
                contact.Data.PenetrationDepth *= MathHelper.Max(
                    F64.C0,
                    FixVector3.Dot(contact.CorrectedNormal, contact.Data.Normal)
                );
                contact.Data.Normal = contact.CorrectedNormal;
            }
            survivors.Add(ref contact.Data);
        }
    }

    /// <summary>An edge by its two vertex numbers in either order, or a vertex by its number twice.</summary>
    private readonly record struct Feature(int A, int B)
    {
        public bool Equals(Feature other) => (A == other.A && B == other.B) || (A == other.B && B == other.A);

        public override int GetHashCode() => A + B;
    }

    private struct BoundaryContact
    {
        public Feature Feature;
        public ContactData Data;
        public FixVector3 CorrectedNormal;
        public bool ShouldCorrect;

        /// <summary>
        /// At a seam the neighbour's contact disagrees with this one. At a corner it agrees, and the face does not.
        /// </summary>
        public readonly bool IsOnCorner(in FixVector3 neighbourNormal) =>
            FixVector3.Dot(Data.Normal, neighbourNormal) >= CollisionDetectionSettings.nonconvexNormalDotMinimum
            && FixVector3.Dot(Data.Normal, FixVector3.Normalize(CorrectedNormal))
                < CollisionDetectionSettings.nonconvexNormalDotMinimum;

        public void TakeCorrectedNormal()
        {
            Data.Normal = CorrectedNormal;
            ShouldCorrect = true;
        }
    }
}
