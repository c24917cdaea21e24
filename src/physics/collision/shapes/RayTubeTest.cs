namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A local ray against the open tube around the y axis that capsules and cylinders share.</summary>
internal static class RayTubeTest
{
    public enum Outcome
    {
        Miss,
        Hit,

        /// <summary>The side is not hit; only what closes the top can be.</summary>
        Top,
        Bottom,
    }

    public static Outcome Cast(in FixRay ray, Fix64 radius, Fix64 halfHeight, Fix64 maximumLength, out RayHit hit)
    {
        hit = default;
        FixVector3 o = ray.Position,
            d = ray.Direction;
        var radiusSquared = radius * radius;
        if (o.y >= -halfHeight && o.y <= halfHeight && o.x * o.x + o.z * o.z <= radiusSquared)
        {
            hit = SideHit(o, F64.C0);
            return Outcome.Hit;
        }

        var speedSquared = d.x * d.x + d.z * d.z;
        if (speedSquared < Toolbox.Epsilon)
            return EndBeside(o.y, halfHeight);

        var closestTime = -(d.x * o.x + d.z * o.z) / speedSquared;
        Fix64 x = o.x + d.x * closestTime,
            z = o.z + d.z * closestTime;
        var closestSquared = x * x + z * z;
        if (closestSquared > radiusSquared)
            return Outcome.Miss;

        var halfChord = Fix64.Sqrt(MathHelper.Max(F64.C1 - closestSquared / radiusSquared, F64.C0)) * radius;
        var t = closestTime - halfChord / Fix64.Sqrt(speedSquared);

        // The line entered the tube behind the origin, so the ray can only meet the end that it starts beyond.
        if (t < F64.C0)
            return EndBeside(o.y, halfHeight);

        var location = o + d * t;
        if (location.y < -halfHeight || location.y > halfHeight || t >= maximumLength)
            return location.y < halfHeight ? Outcome.Bottom : Outcome.Top;
        hit = SideHit(location, t);
        return Outcome.Hit;
    }

    private static Outcome EndBeside(Fix64 y, Fix64 halfHeight) =>
        y > halfHeight ? Outcome.Top
        : y < -halfHeight ? Outcome.Bottom
        : Outcome.Miss;

    private static RayHit SideHit(FixVector3 location, Fix64 t)
    {
        var normal = new FixVector3(location.x, F64.C0, location.z);
        return new RayHit
        {
            Location = location,
            Normal = normal.LengthSquared() > F64.C1em9 ? FixVector3.Normalize(normal) : default,
            T = t,
        };
    }
}
