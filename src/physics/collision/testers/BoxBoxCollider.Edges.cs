/*
 * Turns an edge-pair axis into contacts. Each box's four edges perpendicular to the axis are
 * ranked by their reach toward the other box, and the top two are kept. The four pairings are then
 * tested, and a pair adds a contact when its closest points fall within both edges and overlap
 * along the axis. The axis must be of unit length and point from B toward A, since edge choice and
 * depth sign depend on it.
 */
namespace Kelvane.Physics.Collision.Testers;

// Edge contacts: the two leading edges of each box are tested against each other.
public static partial class BoxBoxCollider
{
    /// <summary>The closest points of two segments. False if either would lie beyond an end.</summary>
    internal static bool GetClosestPointsBetweenSegments(
        in FixVector3 p1,
        in FixVector3 q1,
        in FixVector3 p2,
        in FixVector3 q2,
        out FixVector3 c1,
        out FixVector3 c2
    )
    {
        c1 = c2 = default;
        var (d1, d2, r) = (q1 - p1, q2 - p2, p1 - p2);
        var (a, e) = (d1.LengthSquared(), d2.LengthSquared());
        var (c, f) = (FixVector3.Dot(d1, r), FixVector3.Dot(d2, r));
        Fix64 s = default,
            t = default;
        if (a <= Toolbox.Epsilon && e <= Toolbox.Epsilon)
            return false;
        // A segment of almost no length counts as its start point, and the other parameter is
        // clamped, so these two cases never return false.
        if (a <= Toolbox.Epsilon)
        {
            t = MathHelper.Clamp(f / e, F64.C0, F64.C1);
        }
        else if (e <= Toolbox.Epsilon)
        {
            s = MathHelper.Clamp(-c / a, F64.C0, F64.C1);
        }
        else
        {
            var b = FixVector3.Dot(d1, d2);
            var denominator = WideFix.Product(a, e) - WideFix.Product(b, b);
            // Parallel segments give zero here; s then stays 0 and t is found from p1.
            if (denominator > F64.C0)
                s = WideFix.Ratio(WideFix.Product(b, f) - WideFix.Product(c, e), denominator);
            // Rejected, not clamped: a clamped point would be an edge's end, not a crossing. With
            // d1 = (2,0,0), d2 = (0,2,0) and r = (-1,1,-1), s = 8/16 and t = 2/4, so both
            // midpoints are returned.
            if (s < F64.C0 || s > F64.C1)
                return false;
            t = (b * s + f) / e;
            if (t < F64.C0 || t > F64.C1)
                return false;
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return true;
    }

    private static void GetEdgeEdgeContact(
        in OrientedBox a,
        in OrientedBox b,
        in FixVector3 axis,
        ref TinyStructList<BoxContactData> contacts
    )
    {
        var (bestA, secondA) = GetEdgeData(a, -axis);
        var (bestB, secondB) = GetEdgeData(b, axis);
        AddIfCrossed(bestA, bestB, axis, ref contacts);
        AddIfCrossed(bestA, secondB, axis, ref contacts);
        AddIfCrossed(secondA, bestB, axis, ref contacts);
        AddIfCrossed(secondA, secondB, axis, ref contacts);
    }

    private static void AddIfCrossed(
        in BoxEdge a,
        in BoxEdge b,
        in FixVector3 axis,
        ref TinyStructList<BoxContactData> contacts
    )
    {
        if (!GetClosestPointsBetweenSegments(a.Start, a.End, b.Start, b.End, out var onA, out var onB))
            return;
        var candidate = new BoxContactData
        {
            Position = onA,
            Depth = FixVector3.Dot(onA - onB, axis),
            Id = GetContactId(a.StartId, a.EndId, b.StartId, b.EndId),
        };
        if (candidate.Depth < F64.C0)
            contacts.Add(ref candidate);
    }

    /// <summary>Of the four edges perpendicular to a direction, the two that lie farthest along it.</summary>
    private static (BoxEdge Best, BoxEdge Second) GetEdgeData(in OrientedBox box, in FixVector3 direction)
    {
        // The bits are those of a corner's id: the edge's own axis, and the two axes across it.
        var local = box.Resolve(direction);
        // The box's edge that formed the axis is perpendicular to it, so its local component is
        // near zero. Local (0, 0.6, 0.8) gives edges along x, ranked by y and z.
        var (edgeBit, highBit, lowBit) =
            Fix64.Abs(local.x) < Toolbox.Epsilon ? (4, 2, 1)
            : Fix64.Abs(local.y) < Toolbox.Epsilon ? (2, 4, 1)
            : (1, 4, 2);
        var (high, highHalf) = highBit == 4 ? (local.x, box.Half.x) : (local.y, box.Half.y);
        var (low, lowHalf) = lowBit == 1 ? (local.z, box.Half.z) : (local.y, box.Half.y);

        ReadOnlySpan<int> starts = [0, lowBit, highBit, highBit | lowBit];
        // Same order as starts. With halves 1 and 2, high 0.6 and low -0.8, the reaches are 1,
        // -2.2, 2.2 and -1, so indices 2 and 0 win.
        ReadOnlySpan<Fix64> reaches =
        [
            -highHalf * high + -lowHalf * low,
            -highHalf * high + lowHalf * low,
            highHalf * high + -lowHalf * low,
            highHalf * high + lowHalf * low,
        ];
        FindHighestIndices(reaches, out int best, out int second);
        return (new(box, starts[best], edgeBit), new(box, starts[second], edgeBit));
    }

    /// <summary>The first index of the largest value, and the first index of the largest of the others.</summary>
    internal static void FindHighestIndices(ReadOnlySpan<Fix64> values, out int highest, out int secondHighest)
    {
        highest = FindHighest(values, except: -1);
        secondHighest = FindHighest(values, except: highest);
    }

    private static int FindHighest(ReadOnlySpan<Fix64> values, int except)
    {
        int highest = -1;
        for (int i = 0; i < values.Length; i++)
        {
            // The strict comparison keeps the first of equals, so 3, 5, 5 gives 1, then 2. An
            // empty span gives -1.
            if (i != except && (highest < 0 || values[i] > values[highest]))
                highest = i;
        }
        return highest;
    }

    /// <summary>
    /// The start id must have the axis bit clear, or both ends would be the same corner; start 2
    /// with bit 4 ends at 6.
    /// </summary>
    private readonly struct BoxEdge(in OrientedBox box, int startId, int axisBit)
    {
        public readonly int StartId = startId;
        public readonly int EndId = startId | axisBit;
        public readonly FixVector3 Start = box.GetCorner(startId);
        public readonly FixVector3 End = box.GetCorner(startId | axisBit);
    }
}
