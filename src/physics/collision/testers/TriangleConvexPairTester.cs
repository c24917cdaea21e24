/*
 * Produces the contacts between one triangle and one convex, in the convex's own space with its
 * centre at the origin. GenerateContactCandidates runs the test that the state names. A test that
 * does not suit the case sets another state and calls that test at once, so one update can pass
 * from the plane through separation and closest points to deep contact. The state, the escape
 * count and the separating axis live on between updates; Initialize must come before the first
 * test, and CleanUp resets them. Contact normals run from the convex to the triangle.
 */
namespace Kelvane.Physics.Collision.Testers;

/// <summary>Tests a triangle against any convex, with the cheapest test that suited the last update.</summary>
/// <remarks>
/// A convex over the face needs only its support point against the plane. Near an edge it takes closest points,
/// and once the cores overlap, portal refinement. Every tenth update tries to escape back to the plane test.
/// </remarks>
public class TriangleConvexPairTester : TrianglePairTester
{
    private const int EscapeAttemptPeriod = 10;

    /// <summary>
    /// Null before Initialize and after CleanUp, while the tests read it without a check.
    /// </summary>
    internal ConvexShape convex = null!;
    internal CollisionState state;
    /// <summary>
    /// Counts updates of the separated and the near test together. Only Escape and CleanUp set it
    /// back to zero.
    /// </summary>
    private int escapeAttempts;
    /// <summary>
    /// Passed by reference to the separation test and kept between updates until CleanUp.
    /// </summary>
    private FixVector3 localSeparatingAxis;

    internal enum CollisionState
    {
        /// <summary>
        /// The zero value, so a new tester starts with the plane test.
        /// </summary>
        Plane,
        ExternalSeparated,
        ExternalNear,
        Deep,
    }

    /// <summary>
    /// Reads the state that the last test left behind. A deep contact shallower than the two
    /// margins has already moved it to ExternalNear, and the answer is then false.
    /// </summary>
    public override bool ShouldCorrectContactNormal => state == CollisionState.Deep;

    public override void Initialize(ConvexShape convex) => this.convex = convex;

    public override bool GenerateContactCandidates(TriangleShape triangle, out TinyStructList<ContactData> contactList)
    {
        contactList = default;
        // The state is read once here. Later changes within the same update happen by direct calls
        // between the tests.
        return state switch
        {
            CollisionState.Plane => DoPlaneTest(triangle, ref contactList),
            CollisionState.ExternalSeparated => DoExternalSeparated(triangle, ref contactList),
            CollisionState.ExternalNear => DoExternalNear(triangle, ref contactList),
            _ => DoDeepContact(triangle, ref contactList),
        };
    }

    /// <summary>Judges by the normal alone: which vertices reach farthest toward the convex along it.</summary>
    public override VoronoiRegion GetRegion(TriangleShape triangle, ref ContactData contact)
    {
        // Negated because the normal points away from the convex: the largest value belongs to the
        // vertex that reaches farthest toward it. The switch then pairs that vertex with the
        // second farthest as the edge, and the spread is the gap from the farthest to the least.
        var a = -FixVector3.Dot(triangle.vA, contact.Normal);
        var b = -FixVector3.Dot(triangle.vB, contact.Normal);
        var c = -FixVector3.Dot(triangle.vC, contact.Normal);
        var (vertex, edge, alongEdge, spread) = (a > b && a > c, b > c) switch
        {
            (true, true) => (VoronoiRegion.A, VoronoiRegion.AB, triangle.vB - triangle.vA, a - c),
            (true, false) => (VoronoiRegion.A, VoronoiRegion.AC, triangle.vC - triangle.vA, a - b),
            (false, true) when c > a => (VoronoiRegion.B, VoronoiRegion.BC, triangle.vC - triangle.vB, b - a),
            (false, true) => (VoronoiRegion.B, VoronoiRegion.AB, triangle.vA - triangle.vB, b - c),
            _ when a > b => (VoronoiRegion.C, VoronoiRegion.AC, triangle.vA - triangle.vC, c - b),
            _ => (VoronoiRegion.C, VoronoiRegion.BC, triangle.vB - triangle.vC, c - a),
        };
        // All three vertices are nearly level along the normal, so the whole face meets the
        // convex.
        if (Fix64.Abs(spread) < F64.C0p01)
            return VoronoiRegion.ABC;
        var slope = FixVector3.Dot(alongEdge, contact.Normal);
        // With a unit normal this accepts an edge whose slope is below a tenth of its length. For
        // an edge of length 2, a slope of 0.1 gives 0.01 < 0.04 and the edge; a slope of 0.3 gives
        // 0.09 and the vertex.
        return slope * slope < alongEdge.LengthSquared() * F64.C0p01 ? edge : vertex;
    }

    public override void CleanUp()
    {
        Updated = false;
        convex = null!;
        state = CollisionState.Plane;
        escapeAttempts = 0;
        localSeparatingAxis = default;
    }

    /// <summary>The unit perpendicular from an edge's line to a point.</summary>
    private static FixVector3 GetInwardDirection(in FixVector3 start, in FixVector3 end, in FixVector3 point)
    {
        var edge = end - start;
        var offset = point - start;
        // Removes the part of the offset that runs along the edge. From (0, 0, 0) to (4, 0, 0)
        // with the point (1, 2, 0), a quarter of the edge is taken off, which leaves (0, 2, 0) and
        // the result (0, 1, 0). The edge must have a length.
        return FixVector3.Normalize(offset - edge * (FixVector3.Dot(offset, edge) / edge.LengthSquared()));
    }

    private bool DoPlaneTest(TriangleShape triangle, ref TinyStructList<ContactData> contacts)
    {
        var toPlane = triangle.GetReverseCross();
        // The plane's offset from the convex's centre, scaled by the length of toPlane. A
        // double-sided triangle flips both when it is negative, so that toPlane leads from the
        // centre to the plane; for a one-sided triangle the sidedness alone decides.
        var planeOffset = FixVector3.Dot(triangle.vA, toPlane);
        if (
            triangle.sidedness == TriangleSidedness.DoubleSided
                ? planeOffset < F64.C0
                : triangle.sidedness == TriangleSidedness.Counterclockwise
        )
            (toPlane, planeOffset) = (-toPlane, -planeOffset);

        convex.GetLocalExtremePointWithoutMargin(ref toPlane, out var extreme);
        // The plane stands for the triangle only while the convex's farthest point is over the
        // face. Otherwise an edge or vertex may be nearer, and the separated test takes over in
        // this same update.
        if (triangle.GetVoronoiRegion(extreme) != VoronoiRegion.ABC)
        {
            state = CollisionState.ExternalSeparated;
            return DoExternalSeparated(triangle, ref contacts);
        }

        var lengthSquared = toPlane.LengthSquared();
        // The gap from the extreme point to the plane, in lengths of toPlane; negative once the
        // point is past it. With toPlane (0, −2, 0), planeOffset 3 and extreme (0, −1, 0), t is (3
        // − 2) / 4 = 0.25, a gap of 0.5.
        var t = (planeOffset - FixVector3.Dot(extreme, toPlane)) / lengthSquared;
        var offset = toPlane * t;
        var margin = triangle.collisionMargin + convex.collisionMargin;
        // A squared length loses the sign, so a point past the plane has to be excluded by t
        // before the gap is compared with the margins.
        if (t > F64.C0 && offset.LengthSquared() >= margin * margin)
            return false;

        var length = Fix64.Sqrt(lengthSquared);
        var contact = new ContactData(
            MarginContact.GetPosition(extreme, offset, convex.collisionMargin, margin),
            toPlane / length,
            margin - length * t
        );
        // A depth above the margins means that t is negative: the convex without its margin has
        // crossed the plane.
        if (contact.PenetrationDepth > margin)
            return DoCoreBeyondPlane(triangle, ref contact, ref contacts);
        contacts.Add(ref contact);
        return true;
    }

    /// <summary>The plane's contact may overstate the depth, or the convex may be clear behind the triangle.</summary>
    private bool DoCoreBeyondPlane(
        TriangleShape triangle,
        ref ContactData planeContact,
        ref TinyStructList<ContactData> contacts
    )
    {
        if (TryInnerSphereContact(triangle, out var inner))
            contacts.Add(ref inner);

        // The near test below changes the state, so the plane state is saved for the outcomes in
        // which the alternative is not used.
        var savedState = state;
        state = CollisionState.ExternalNear;
        // A list of its own keeps the alternatives out of the result until one has been chosen.
        TinyStructList<ContactData> alternatives = default;
        if (!DoExternalNear(triangle, ref alternatives))
        {
            state = savedState;
            return false;
        }

        alternatives.Get(0, out var alternative);
        // The alternative must be shallower by more than 0.01, so near ties stay with the plane.
        // When it wins, the state that its test left is kept and the next update starts there.
        if (alternative.PenetrationDepth + F64.C0p01 < planeContact.PenetrationDepth)
        {
            contacts.Add(ref alternative);
            return true;
        }
        contacts.Add(ref planeContact);
        state = savedState;
        return true;
    }

    private bool DoExternalSeparated(TriangleShape triangle, ref TinyStructList<ContactData> contacts)
    {
        var identity = RigidTransform.Identity;
        if (GJKToolbox.AreShapesIntersecting(convex, triangle, ref identity, ref identity, ref localSeparatingAxis))
        {
            state = CollisionState.ExternalNear;
            return DoExternalNear(triangle, ref contacts);
        }
        // Escapes without looking at the face, since the plane test itself returns here when the
        // convex is not over it.
        if (++escapeAttempts == EscapeAttemptPeriod)
            Escape();
        return false;
    }

    private bool DoExternalNear(TriangleShape triangle, ref TinyStructList<ContactData> contacts)
    {
        var identity = RigidTransform.Identity;
        // Starts the search from a single point, with the centroid as the triangle's side of it.
        var simplex = new CachedSimplex { State = SimplexState.Point };
        simplex.LocalSimplexB.A = triangle.GetCentroid();
        if (
            GJKToolbox.GetClosestPoints(
                convex,
                triangle,
                ref identity,
                ref identity,
                ref simplex,
                out var onConvex,
                out var onTriangle
            )
        )
        {
            // There are no closest points once the shapes overlap without their margins, so the
            // depth has to come from portal refinement.
            state = CollisionState.Deep;
            return DoDeepContact(triangle, ref contacts);
        }

        var offset = onTriangle - onConvex;
        var margin = triangle.collisionMargin + convex.collisionMargin;
        // Beyond the two margins there is no contact, and the cheaper boolean test serves the next
        // update.
        if (offset.LengthSquared() >= margin * margin)
        {
            state = CollisionState.ExternalSeparated;
            return false;
        }
        // The state stays ExternalNear here, as the shapes are still within their margins.
        if (triangle.IsMetFromBehind(offset))
            return false;

        var contact = MarginContact.Create(onConvex, offset, convex.collisionMargin, margin);
        contacts.Add(ref contact);

        // If the tenth attempt is not over the face, the count runs on and there is no further escape.
        if (++escapeAttempts == EscapeAttemptPeriod && triangle.GetVoronoiRegion(contact.Position) == VoronoiRegion.ABC)
            Escape();
        return true;
    }

    private void Escape()
    {
        state = CollisionState.Plane;
        escapeAttempts = 0;
    }

    private bool DoDeepContact(TriangleShape triangle, ref TinyStructList<ContactData> contacts)
    {
        if (TryPenetrationContact(triangle, out var contact))
        {
            // The overlap lies within the margins alone, so closest points can handle the next
            // update.
            if (contact.PenetrationDepth < triangle.collisionMargin + convex.collisionMargin)
                state = CollisionState.ExternalNear;
            contacts.Add(ref contact);
        }
        // This contact is tried even after a successful one above, so a deep test can report two.
        if (TryInnerSphereContact(triangle, out contact))
            contacts.Add(ref contact);
        // With either contact present the state is left as it is; only when both fail does the
        // tester return to the separation test.
        if (contacts.Count == 0)
            state = CollisionState.ExternalSeparated;
        return contacts.Count > 0;
    }

    private bool TryPenetrationContact(TriangleShape triangle, out ContactData contact)
    {
        contact = default;
        var identity = RigidTransform.Identity;
        var centroid = triangle.GetCentroid();
        if (!MPRToolbox.AreLocalShapesOverlapping(convex, triangle, ref centroid, ref identity))
            return false;

        var faceNormal = triangle.GetCross();
        Penetration best;
        // The maximum depth marks a way out that was not found. It loses each comparison with a
        // real depth, so a degenerate triangle, which has no face to cast through, needs no
        // special case further down.
        var throughFace = new Penetration { Depth = Fix64.MaxValue };
        // A triangle without area has no usable normal or inward directions. One cast along the
        // line from the convex's centre to the centroid replaces them.
        if (faceNormal.LengthSquared() < DegenerateLengthSquared)
        {
            MPRToolbox.LocalSurfaceCast(
                convex,
                triangle,
                ref identity,
                ref centroid,
                out best.Depth,
                out best.Normal,
                out _
            );
        }
        else
        {
            faceNormal.Normalize();
            // The convex moves out against the normal, so a direction inward from an edge stands
            // for sliding it out across that edge.
            best = CastFromEdge(triangle, GetInwardDirection(triangle.vA, triangle.vB, centroid), faceNormal);
            best.KeepShallower(
                CastFromEdge(triangle, GetInwardDirection(triangle.vB, triangle.vC, centroid), faceNormal)
            );
            best.KeepShallower(
                CastFromEdge(triangle, GetInwardDirection(triangle.vC, triangle.vA, centroid), faceNormal)
            );
            // A one-sided triangle gets a single cast through its face, along the normal that its
            // sidedness allows; a double-sided one gets both and keeps the shallower.
            if (triangle.sidedness != TriangleSidedness.Clockwise)
                throughFace = Cast(triangle, faceNormal);
            if (triangle.sidedness != TriangleSidedness.Counterclockwise)
            {
                faceNormal = -faceNormal;
                throughFace.KeepShallower(Cast(triangle, faceNormal));
            }
            best.KeepShallower(throughFace);
        }

        contact = Refine(triangle, best);
        // Overlapping shapes whose every cast failed have no depth to report.
        if (contact.PenetrationDepth == Fix64.MaxValue)
            return false;
        if (triangle.sidedness == TriangleSidedness.DoubleSided)
            return true;

        // A flattened cast understates its depth. It can win, and then prove far deeper than the way through the face.
        if (throughFace.Depth < contact.PenetrationDepth - F64.C0p01)
            contact = Refine(triangle, throughFace);

        // The face normal now points into the front, as a contact normal must.
        return FixVector3.Dot(faceNormal, contact.Normal) >= F64.C0;
    }

    /// <summary>
    /// The start is a struct passed by value, so whatever the call writes to its normal does not
    /// reach the caller, who may refine another candidate afterwards.
    /// </summary>
    private ContactData Refine(TriangleShape triangle, Penetration start)
    {
        var identity = RigidTransform.Identity;
        var centroid = triangle.GetCentroid();
        var contact = new ContactData { Id = -1 };
        MPRToolbox.RefinePenetration(
            convex,
            triangle,
            ref identity,
            ref centroid,
            start.Depth,
            ref start.Normal,
            out contact.PenetrationDepth,
            out contact.Normal,
            out contact.Position
        );
        return contact;
    }

    private Penetration Cast(TriangleShape triangle, FixVector3 direction)
    {
        var identity = RigidTransform.Identity;
        Penetration result;
        MPRToolbox.LocalSurfaceCast(convex, triangle, ref identity, ref direction, out result.Depth, out result.Normal);
        return result;
    }

    /// <summary>
    /// A normal that would push the convex through a one-sided triangle is flattened into its plane. A cast that found
    /// no portal has no normal to flatten, and keeps the maximum depth that marks it.
    /// </summary>
    private Penetration CastFromEdge(TriangleShape triangle, FixVector3 direction, FixVector3 faceNormal)
    {
        var cast = Cast(triangle, direction);
        if (cast.Depth == Fix64.MaxValue)
            return cast;
        var alongFace = FixVector3.Dot(faceNormal, cast.Normal);
        if (!triangle.sidedness.LeavesFront(alongFace))
            return cast;
        // Takes out the part along the face normal. With the face normal (0, 1, 0) and a cast
        // normal (0.6, 0.8, 0), (0.6, 0, 0) remains; it is normalized to (1, 0, 0), and a depth of
        // 2 is scaled by 0.6 to 1.2.
        var flattened = cast.Normal - faceNormal * alongFace;
        // The cast normal ran almost straight along the face normal, so no direction in the plane
        // is left. The result is marked as not found and cannot win.
        if (flattened.LengthSquared() <= Toolbox.Epsilon)
            return new() { Depth = Fix64.MaxValue };
        flattened.Normalize();
        return new() { Depth = cast.Depth * FixVector3.Dot(flattened, cast.Normal), Normal = flattened };
    }

    /// <summary>
    /// A contact with a sphere well inside the convex, which keeps its centre from crossing the triangle.
    /// </summary>
    private bool TryInnerSphereContact(TriangleShape triangle, out ContactData contact)
    {
        contact = default;
        // The convex's centre, as the triangle is given in the convex's space.
        FixVector3 center = default;
        Toolbox.GetClosestPointOnTriangleToPoint(
            ref triangle.vA,
            ref triangle.vB,
            ref triangle.vC,
            ref center,
            out var nearest
        );
        // This scaled radius only decides whether there is a contact. The depth below is measured
        // from the full MinimumRadius: 1 with a distance of 0.25 gives 0.75.
        var radius = convex.MinimumRadius * (MotionSettings.CoreShapeScaling + F64.C0p01);
        var distanceSquared = nearest.LengthSquared();
        if (distanceSquared >= radius * radius || triangle.IsMetFromBehind(nearest))
            return false;

        var distance = Fix64.Sqrt(distanceSquared);
        FixVector3 normal;
        if (distance > Toolbox.Epsilon)
        {
            normal = nearest / distance;
        }
        else
        {
            // The centre lies on the triangle, so the nearest point gives no direction and the
            // face normal replaces it. A triangle without area has none to offer, and there is no
            // contact.
            var cross = triangle.GetCross();
            if (cross.LengthSquared() <= Toolbox.Epsilon)
                return false;
            // The same sign as for the casts through a one-sided face; a double-sided triangle
            // takes the reversed cross product.
            normal = FixVector3.Normalize(triangle.sidedness == TriangleSidedness.Counterclockwise ? cross : -cross);
        }
        contact = new(nearest, normal, convex.MinimumRadius - distance, id: -1);
        return true;
    }

    private struct Penetration
    {
        public Fix64 Depth;
        public FixVector3 Normal;

        public void KeepShallower(in Penetration other)
        {
            // Strictly less, so on equal depths the earlier candidate stays and an edge wins over
            // the face.
            if (other.Depth < Depth)
                this = other;
        }
    }
}
