using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Collision.Testers;

/// <summary>
/// Tests two oriented boxes along their fifteen possible separating axes. Touching counts as colliding.
/// </summary>
public static partial class BoxBoxCollider
{
    private enum AxisKind
    {
        FaceOfA,
        FaceOfB,
        EdgePair,
    }

    public static bool AreBoxesColliding(
        BoxShape a,
        BoxShape b,
        ref RigidTransform transformA,
        ref RigidTransform transformB
    ) => AreBoxesColliding(a, b, ref transformA, ref transformB, out _, out _);

    /// <summary>
    /// When the boxes are apart, gives the first separating axis, from A toward B, and the gap along it.
    /// </summary>
    /// <remarks>The axis of an edge pair is not of unit length, and the gap is scaled with it.</remarks>
    public static bool AreBoxesColliding(
        BoxShape a,
        BoxShape b,
        ref RigidTransform transformA,
        ref RigidTransform transformB,
        out Fix64 separationDistance,
        out FixVector3 separatingAxis
    )
    {
        var test = new AxisTest(a, b, ref transformA, ref transformB, edgeHandicap: Fix64.MaxValue);
        bool colliding = test.Run();
        (separationDistance, separatingAxis) = colliding ? default : (test.Distance, test.Axis);
        return colliding;
    }

    /// <summary>Gives the axis of least penetration, from A toward B, and the negative distance along it.</summary>
    /// <remarks>For boxes that are apart it gives what the separation form does.</remarks>
    public static bool AreBoxesCollidingWithPenetration(
        BoxShape a,
        BoxShape b,
        ref RigidTransform transformA,
        ref RigidTransform transformB,
        out Fix64 distance,
        out FixVector3 axis
    )
    {
        var test = new AxisTest(a, b, ref transformA, ref transformB, edgeHandicap: F64.C0);
        bool colliding = test.Run();
        (distance, axis) = (test.Distance, test.Axis);
        return colliding;
    }

    /// <summary>Also gives up to four contact candidates. In this form the axis points from B toward A.</summary>
    /// <remarks>An edge pair has to beat the faces by 0.01, because face contacts are the steadier.</remarks>
    public static bool AreBoxesColliding(
        BoxShape a,
        BoxShape b,
        ref RigidTransform transformA,
        ref RigidTransform transformB,
        out Fix64 distance,
        out FixVector3 axis,
        out TinyStructList<BoxContactData> contactData
    )
    {
        var test = new AxisTest(a, b, ref transformA, ref transformB, edgeHandicap: F64.C0p01);
        bool colliding = test.Run();
        (distance, axis) = (test.Distance, -test.Axis);
        contactData = default;
        if (!colliding)
            return false;

        if (test.Kind == AxisKind.EdgePair)
        {
            GetEdgeEdgeContact(test.A, test.B, axis, ref contactData);
            return true;
        }
        GetFaceContacts(test.A, test.B, test.Kind == AxisKind.FaceOfA, axis, ref contactData);
        distance -= F64.C0p01;
        return true;
    }

    /// <summary>Labels a directed edge by its two vertex ids.</summary>
    public static int GetEdgeId(int id1, int id2) => id1 * 571 + id2 * 577 + 1148;

    /// <summary>Labels the crossing of two edges.</summary>
    public static int GetContactId(int vertexAEdgeA, int vertexBEdgeA, int vertexAEdgeB, int vertexBEdgeB) =>
        CombineEdgeIds(GetEdgeId(vertexAEdgeA, vertexBEdgeA), GetEdgeId(vertexAEdgeB, vertexBEdgeB));

    internal static int GetContactId(int vertexAEdgeA, int vertexBEdgeA, ref FaceEdge clippingEdge) =>
        CombineEdgeIds(GetEdgeId(vertexAEdgeA, vertexBEdgeA), clippingEdge.Id);

    private static int CombineEdgeIds(int first, int second) => first * 2549 + second * 2857;

    /// <summary>A box in world space.</summary>
    internal struct OrientedBox
    {
        public FixVector3 Position;
        public FixVector3 Half;
        public FixVector3 X,
            Y,
            Z;

        public OrientedBox(BoxShape shape, ref RigidTransform transform)
        {
            Matrix3x3.CreateFromQuaternion(ref transform.rotation, out var m);
            Position = transform.Position;
            Half = new(shape.halfWidth, shape.halfHeight, shape.halfLength);
            X = new(m.M11, m.M12, m.M13);
            Y = new(m.M21, m.M22, m.M23);
            Z = new(m.M31, m.M32, m.M33);
        }

        /// <summary>A world direction's components on the box's axes.</summary>
        public readonly FixVector3 Resolve(in FixVector3 direction) =>
            new(FixVector3.Dot(direction, X), FixVector3.Dot(direction, Y), FixVector3.Dot(direction, Z));

        /// <summary>The corner whose id is 4·[x positive] + 2·[y positive] + [z positive].</summary>
        public readonly FixVector3 GetCorner(int id) =>
            X * ((id & 4) != 0 ? Half.x : -Half.x)
            + Y * ((id & 2) != 0 ? Half.y : -Half.y)
            + Z * ((id & 1) != 0 ? Half.z : -Half.z)
            + Position;
    }

    /// <summary>One run over the axes: A's three, B's three, then each of A's crossed with each of B's.</summary>
    private struct AxisTest(
        BoxShape a,
        BoxShape b,
        ref RigidTransform transformA,
        ref RigidTransform transformB,
        Fix64 edgeHandicap
    )
    {
        public readonly OrientedBox A = new(a, ref transformA);
        public readonly OrientedBox B = new(b, ref transformB);

        /// <summary>From A toward B: the separating axis, or the best so far.</summary>
        public FixVector3 Axis;
        public Fix64 Distance = -Fix64.MaxValue;
        public AxisKind Kind;

        public bool Run()
        {
            var t = A.Resolve(B.Position - A.Position);

            // Row i holds A's axis i on B's axes. The epsilon keeps near-parallel edges from seeming to separate.
            var rowX = B.Resolve(A.X);
            var absX = AbsPlusEpsilon(rowX);
            if (!TestFace(t.x, A.Half.x + FixVector3.Dot(B.Half, absX), A.X, AxisKind.FaceOfA))
                return false;
            var rowY = B.Resolve(A.Y);
            var absY = AbsPlusEpsilon(rowY);
            if (!TestFace(t.y, A.Half.y + FixVector3.Dot(B.Half, absY), A.Y, AxisKind.FaceOfA))
                return false;
            var rowZ = B.Resolve(A.Z);
            var absZ = AbsPlusEpsilon(rowZ);
            if (!TestFace(t.z, A.Half.z + FixVector3.Dot(B.Half, absZ), A.Z, AxisKind.FaceOfA))
                return false;

            var offsets = rowX * t.x + rowY * t.y + rowZ * t.z;
            var radii = absX * A.Half.x + absY * A.Half.y + absZ * A.Half.z + B.Half;
            return TestFace(offsets.x, radii.x, B.X, AxisKind.FaceOfB)
                && TestFace(offsets.y, radii.y, B.Y, AxisKind.FaceOfB)
                && TestFace(offsets.z, radii.z, B.Z, AxisKind.FaceOfB)
                && TestEdges(A.X, absX, rowY * t.z - rowZ * t.y, absZ * A.Half.y + absY * A.Half.z)
                && TestEdges(A.Y, absY, rowZ * t.x - rowX * t.z, absX * A.Half.z + absZ * A.Half.x)
                && TestEdges(A.Z, absZ, rowX * t.y - rowY * t.x, absY * A.Half.x + absX * A.Half.y);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static FixVector3 AbsPlusEpsilon(in FixVector3 v) =>
            new(Fix64.Abs(v.x) + Toolbox.Epsilon, Fix64.Abs(v.y) + Toolbox.Epsilon, Fix64.Abs(v.z) + Toolbox.Epsilon);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool TestFace(Fix64 offset, Fix64 radii, in FixVector3 axis, AxisKind kind)
        {
            var distance = Fix64.Abs(offset) - radii;
            if (distance > Distance)
                Choose(distance, offset, axis, kind);
            return distance <= F64.C0;
        }

        /// <summary>
        /// Tests one of A's axes crossed with B's three. The offsets and A's radii come one for each.
        /// </summary>
        private bool TestEdges(in FixVector3 edgeA, in FixVector3 abs, in FixVector3 offsets, in FixVector3 radiiA) =>
            TestEdgePair(offsets.x, radiiA.x + B.Half.y * abs.z + B.Half.z * abs.y, edgeA, B.X)
            && TestEdgePair(offsets.y, radiiA.y + B.Half.x * abs.z + B.Half.z * abs.x, edgeA, B.Y)
            && TestEdgePair(offsets.z, radiiA.z + B.Half.x * abs.y + B.Half.y * abs.x, edgeA, B.Z);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool TestEdgePair(Fix64 offset, Fix64 radii, in FixVector3 edgeA, in FixVector3 edgeB)
        {
            var distance = Fix64.Abs(offset) - radii;
            if (distance > F64.C0)
            {
                Choose(distance, offset, FixVector3.Cross(edgeA, edgeB), AxisKind.EdgePair);
                return false;
            }

            // No distance here is positive, so a face that is within the handicap of zero cannot be beaten.
            if (Distance + edgeHandicap < F64.C0)
                ConsiderEdgePair(distance, offset, FixVector3.Cross(edgeA, edgeB));
            return true;
        }

        private void ConsiderEdgePair(Fix64 scaledDistance, Fix64 offset, in FixVector3 cross)
        {
            // Most pairs lose even when divided by too great a length, and need no root. The 1/64 covers rounding.
            var toBeat = Distance + edgeHandicap;
            long taxicab = (Fix64.Abs(cross.x) + Fix64.Abs(cross.y) + Fix64.Abs(cross.z)).RawValue;
            if (scaledDistance <= toBeat * Fix64.FromRaw(taxicab + (taxicab >> 6)))
                return;
            var lengthSquared = cross.LengthSquared();
            if (lengthSquared == F64.C0)
                return;
            var inverseLength = F64.C1 / Fix64.Sqrt(lengthSquared);
            var distance = scaledDistance * inverseLength;
            if (distance > toBeat)
                Choose(distance, offset, cross * inverseLength, AxisKind.EdgePair);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Choose(Fix64 distance, Fix64 offset, in FixVector3 axis, AxisKind kind)
        {
            Distance = distance;
            Axis = offset > F64.C0 ? axis : -axis;
            Kind = kind;
        }
    }
}
