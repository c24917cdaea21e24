using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Collision.Testers;

// Face contacts: one box's face is clipped against the face that gave the axis.
public static partial class BoxBoxCollider
{
    /// <summary>Added to the id of a reference face's vertex, to tell it from the incident face's.</summary>
    private const int ClipVertexIdOffset = 8;

    /// <summary>The face whose normal is nearest a direction. Ties go to x, then y.</summary>
    internal static void GetNearestFace(in OrientedBox box, in FixVector3 direction, out BoxFace face)
    {
        var local = box.Resolve(direction);
        var (x, y, z) = (Fix64.Abs(local.x), Fix64.Abs(local.y), Fix64.Abs(local.z));
        if (x >= y && x >= z)
        {
            face = new(box.Position, box.X, local.x < F64.C0, box.Half.x, box.Y, box.Half.y, box.Z, box.Half.z);
            face.Label(4, 2, local.x < F64.C0 ? 0 : 1);
        }
        else if (y >= z)
        {
            face = new(box.Position, box.Y, local.y < F64.C0, box.Half.y, box.X, box.Half.x, box.Z, box.Half.z);
            face.Label(4, 1, local.y < F64.C0 ? 0 : 2);
        }
        else
        {
            face = new(box.Position, box.Z, local.z < F64.C0, box.Half.z, box.X, box.Half.x, box.Y, box.Half.y);
            face.Label(2, 1, local.z < F64.C0 ? 0 : 4);
        }
    }

    /// <summary>Where a segment crosses the plane through a clipping edge, if that is beside the edge itself.</summary>
    internal static bool ComputeIntersection(
        in FixVector3 start,
        in FixVector3 end,
        in FaceEdge clippingEdge,
        out FixVector3 intersection
    )
    {
        intersection = default;
        var segment = end - start;
        var t =
            FixVector3.Dot(clippingEdge.A - start, clippingEdge.Perpendicular)
            / FixVector3.Dot(segment, clippingEdge.Perpendicular);
        if (t < F64.C0 || t > F64.C1)
            return false;
        intersection = start + segment * t;
        var edge = clippingEdge.B - clippingEdge.A;
        var along = FixVector3.Dot(intersection - clippingEdge.A, edge);
        return along >= F64.C0 && along <= edge.LengthSquared();
    }

    /// <summary>
    /// Keeps the deepest candidate, the farthest from it, and the two widest across. One may come twice.
    /// </summary>
    internal static void PruneContactsMaxDistance(in FixVector3 axis, ref TinyStructList<BoxContactData> contacts)
    {
        Span<BoxContactData> all = stackalloc BoxContactData[contacts.Count];
        int deepest = 0,
            farthest = 0,
            minimum = 0,
            maximum = 0;
        for (int i = 0; i < all.Length; i++)
        {
            contacts.Get(i, out all[i]);
            if (all[i].Depth < all[deepest].Depth)
                deepest = i;
        }

        Fix64 greatest = default;
        for (int i = 0; i < all.Length; i++)
        {
            var distanceSquared = (all[i].Position - all[deepest].Position).LengthSquared();
            if (distanceSquared > greatest)
                (farthest, greatest) = (i, distanceSquared);
        }

        var across = FixVector3.Cross(axis, all[farthest].Position - all[deepest].Position);
        var least = greatest = FixVector3.Dot(all[0].Position, across);
        for (int i = 1; i < all.Length; i++)
        {
            var extent = FixVector3.Dot(all[i].Position, across);
            if (extent < least)
                (minimum, least) = (i, extent);
            else if (extent > greatest)
                (maximum, greatest) = (i, extent);
        }

        contacts.Clear();
        foreach (int i in (ReadOnlySpan<int>)[deepest, farthest, minimum, maximum])
            contacts.Add(ref all[i]);
    }

    private static void GetFaceContacts(
        in OrientedBox a,
        in OrientedBox b,
        bool aIsFaceOwner,
        in FixVector3 axis,
        ref TinyStructList<BoxContactData> contacts
    )
    {
        var towardB = -axis;
        GetNearestFace(a, towardB, out var faceA);
        GetNearestFace(b, axis, out var faceB);
        if (aIsFaceOwner)
            ClipFacesDirect(faceA, faceB, towardB, ref contacts);
        else
            ClipFacesDirect(faceB, faceA, axis, ref contacts);
        if (contacts.Count > ContactManifoldConstraint.MaximumContacts)
            PruneContactsMaxDistance(axis, ref contacts);
    }

    /// <summary>
    /// Finds the corners of the faces' overlap that lie behind the reference face, stopping early at four.
    /// </summary>
    private static void ClipFacesDirect(
        in BoxFace clipFace,
        in BoxFace face,
        in FixVector3 outward,
        ref TinyStructList<BoxContactData> contacts
    )
    {
        var reference = new ReferencePlane(outward, FixVector3.Dot(clipFace.V1, outward));
        var clipBounds = new FaceBounds(clipFace);
        for (int i = 0; i < 4; i++)
        {
            if (clipBounds.Contains(face.Vertices[i]))
                reference.AddIfBehind(face.Vertices[i], face.Ids[i], ref contacts);
        }
        if (contacts.Count >= ContactManifoldConstraint.MaximumContacts)
            return;

        var faceBounds = new FaceBounds(face);
        for (int i = 0; i < 4; i++)
        {
            ref readonly var vertex = ref clipFace.Vertices[i];
            if (faceBounds.Contains(vertex))
                reference.AddIfBehind(
                    vertex - face.Normal * FixVector3.Dot(vertex - face.V1, face.Normal),
                    clipFace.Ids[i] + ClipVertexIdOffset,
                    ref contacts
                );
        }
        if (contacts.Count < ContactManifoldConstraint.MaximumContacts)
            AddEdgeCrossings(clipFace, face, reference, ref contacts);
    }

    private static void AddEdgeCrossings(
        in BoxFace clipFace,
        in BoxFace face,
        in ReferencePlane reference,
        ref TinyStructList<BoxContactData> contacts
    )
    {
        // Opposite edges are exact negatives of each other, so they share a length.
        var inverseEven = F64.C1 / FixVector3.Distance(clipFace.Vertices[1], clipFace.Vertices[0]);
        var inverseOdd = F64.C1 / FixVector3.Distance(clipFace.Vertices[2], clipFace.Vertices[1]);

        // Bit k of a vertex's mask says that it lies inside clipping edge k.
        Four<FaceEdge> edges = default;
        Four<int> inside = default;
        for (int k = 0; k < 4; k++)
        {
            clipFace.GetEdge(k, (k & 1) == 0 ? inverseEven : inverseOdd, out edges[k]);
            for (int i = 0; i < 4; i++)
                inside[i] |= (edges[k].IsPointInside(face.Vertices[i]) ? 1 : 0) << k;
        }

        for (int start = 0; start < 4; start++)
        {
            int end = (start + 1) & 3;
            int crossed = inside[start] ^ inside[end];
            for (int k = 0; k < 4; k++)
            {
                if (
                    (crossed & (1 << k)) != 0
                    && ComputeIntersection(face.Vertices[start], face.Vertices[end], edges[k], out var point)
                )
                    reference.AddIfBehind(
                        point,
                        GetContactId(face.Ids[start], face.Ids[end], ref edges[k]),
                        ref contacts
                    );
            }
        }
    }

    /// <summary>One face of a box in world space, with its vertices in order around it.</summary>
    public struct BoxFace
    {
        internal Four<FixVector3> Vertices;

        /// <summary>Labels for keeping contacts only; a corner need not have the same one on its three faces.</summary>
        internal Four<int> Ids;
        public FixVector3 Normal;

        /// <summary>The length from the third vertex to the fourth.</summary>
        public Fix64 Width;

        /// <summary>The length from the third vertex to the second.</summary>
        public Fix64 Height;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal BoxFace(
            in FixVector3 position,
            in FixVector3 axis,
            bool negative,
            Fix64 halfDepth,
            in FixVector3 u,
            Fix64 halfWidth,
            in FixVector3 v,
            Fix64 halfHeight
        )
        {
            // Each sign gets its own product, since u·(−h) is not exactly −(u·h).
            var center = position + axis * (negative ? -halfDepth : halfDepth);
            var (right, left) = (u * halfWidth, u * -halfWidth);
            var (top, bottom) = (center + v * halfHeight, center + v * -halfHeight);
            Vertices[0] = top + right;
            Vertices[1] = top + left;
            Vertices[2] = bottom + left;
            Vertices[3] = bottom + right;
            Normal = negative ? -axis : axis;
            Width = halfWidth + halfWidth;
            Height = halfHeight + halfHeight;
        }

        public readonly int Id1 => Ids[0];
        public readonly int Id2 => Ids[1];
        public readonly int Id3 => Ids[2];
        public readonly int Id4 => Ids[3];
        public readonly FixVector3 V1 => Vertices[0];
        public readonly FixVector3 V2 => Vertices[1];
        public readonly FixVector3 V3 => Vertices[2];
        public readonly FixVector3 V4 => Vertices[3];

        /// <summary>The id of vertex i, or −1 when there is no such vertex.</summary>
        public readonly int GetId(int i) => i is >= 0 and < 4 ? Ids[i] : -1;

        /// <summary>Vertex i, or <see cref="Toolbox.NoVector"/> when there is no such vertex.</summary>
        public readonly void GetVertex(int i, out FixVector3 v) =>
            v = i is >= 0 and < 4 ? Vertices[i] : Toolbox.NoVector;

        /// <summary>The edge from vertex i to the next, for i from 0 to 3.</summary>
        public readonly void GetEdge(int i, out FaceEdge edge)
        {
            if (i is < 0 or > 3)
                throw new IndexOutOfRangeException();
            var length =
                (i & 1) == 0
                    ? FixVector3.Distance(Vertices[1], Vertices[0])
                    : FixVector3.Distance(Vertices[2], Vertices[1]);
            GetEdge(i, F64.C1 / length, out edge);
        }

        internal void Label(int highBit, int lowBit, int sideBit)
        {
            Ids[0] = highBit | lowBit | sideBit;
            Ids[1] = highBit | sideBit;
            Ids[2] = lowBit | sideBit;
            Ids[3] = sideBit;
        }

        /// <summary>The edge from vertex i to the next, given the inverse of its length.</summary>
        internal readonly void GetEdge(int i, Fix64 inverseLength, out FaceEdge edge)
        {
            int next = (i + 1) & 3;
            edge.A = Vertices[i];
            edge.B = Vertices[next];
            edge.Id = GetEdgeId(Ids[i], Ids[next]);
            edge.Perpendicular = FixVector3.Cross((edge.B - edge.A) * inverseLength, Normal);
            if (FixVector3.Dot(edge.Perpendicular, Vertices[(i + 2) & 3] - edge.A) > F64.C0)
                edge.Perpendicular = -edge.Perpendicular;
            edge.EdgeDistance = FixVector3.Dot(edge.A, edge.Perpendicular);
        }
    }

    /// <summary>An edge of a face, with the plane through it that bounds the face.</summary>
    /// <remarks>Two edges are equal when their ids are.</remarks>
    public struct FaceEdge : IEquatable<FaceEdge>
    {
        public FixVector3 A;
        public FixVector3 B;
        public Fix64 EdgeDistance;
        public int Id;

        /// <summary>A unit vector in the face's plane, away from its interior.</summary>
        public FixVector3 Perpendicular;

        public readonly bool IsPointInside(in FixVector3 point) => FixVector3.Dot(point, Perpendicular) < EdgeDistance;

        public readonly bool Equals(FaceEdge other) => Id == other.Id;

        public override readonly bool Equals(object? obj) => obj is FaceEdge other && Equals(other);

        public override readonly int GetHashCode() => Id;
    }

    [InlineArray(4)]
    internal struct Four<T>
    {
        private T first;
    }

    /// <summary>The prism over a face, widened by 0.01 on each side.</summary>
    private readonly struct FaceBounds
    {
        private readonly Slab x;
        private readonly Slab y;

        public FaceBounds(in BoxFace face)
        {
            var diagonalSum = face.Vertices[0] + face.Vertices[2];
            x = new(face.Vertices[3] - face.Vertices[2], face.Width, diagonalSum);
            y = new(face.Vertices[1] - face.Vertices[2], face.Height, diagonalSum);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Contains(in FixVector3 point) => x.Contains(point) && y.Contains(point);
    }

    /// <summary>An interval along one side of a face, in units of that side's length.</summary>
    private readonly struct Slab
    {
        private readonly FixVector3 direction;
        private readonly Fix64 center;
        private readonly Fix64 reach;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Slab(in FixVector3 side, Fix64 length, in FixVector3 diagonalSum)
        {
            var inverse = F64.C1 / length;
            direction = side * inverse * inverse;
            center = F64.C0p5 * FixVector3.Dot(diagonalSum, direction);
            reach = F64.C0p5 + F64.C0p01 * inverse;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Contains(in FixVector3 point) => Fix64.Abs(FixVector3.Dot(point, direction) - center) < reach;
    }

    private readonly struct ReferencePlane(FixVector3 outward, Fix64 offset)
    {
        public void AddIfBehind(in FixVector3 point, int id, ref TinyStructList<BoxContactData> contacts)
        {
            var candidate = new BoxContactData
            {
                Position = point,
                Depth = FixVector3.Dot(point, outward) - offset,
                Id = id,
            };
            if (candidate.Depth <= F64.C0)
                contacts.Add(ref candidate);
        }
    }
}
