namespace Kelvane.Physics.Collision.Shapes;

/// <summary>
/// Brings the origin of a local ray up to the shape when it starts so far off that the square of its offset would
/// wrap, as it does from 46,341 units on. Nearer rays are left as they are.
/// </summary>
internal static class FarRay
{
    /// <summary>
    /// Moves a far ray's origin along the ray to a point outside the shape but within a few times its
    /// <paramref name="radius"/>, and takes the distance moved off <paramref name="maximumLength"/>: add
    /// <paramref name="advance"/> back to the T found from there. False when the ray cannot come that close.
    /// </summary>
    /// <param name="radius">The radius of a sphere about the local origin that holds the shape.</param>
    public static bool BringNear(ref FixRay local, Fix64 radius, ref Fix64 maximumLength, out Fix64 advance)
    {
        advance = F64.C0;
        FixVector3 o = local.Position,
            d = local.Direction;
        var directionSquared = WideFix.Dot(d, d);
        if (WideFix.Dot(o, o).Fits || !directionSquared.Fits)
            return true;

        // The start keeps its distance from a bound that may be tight, and the square of its offset stays small.
        var room = radius * F64.C2 + F64.C1;
        var closestTime = WideFix.Ratio(-WideFix.Dot(o, d), directionSquared);
        if (closestTime <= F64.C0 || closestTime == Fix64.MaxValue)
            return false;
        var closest = o + d * closestTime;
        if (WideFix.Dot(closest, closest) > WideFix.Product(room, room))
            return false;
        advance = MathHelper.Max(closestTime - room / Fix64.Sqrt(directionSquared.Narrow()), F64.C0);
        if (advance > maximumLength)
            return false;
        local = new FixRay(o + d * advance, d);
        maximumLength -= advance;
        return true;
    }
}
