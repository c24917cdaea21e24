namespace Kelvane.Physics.Core.Constraints;

/// <summary>How joints, limits and motors choose their axes and measure twist.</summary>
internal static class JointAxes
{
    public static bool ArePerpendicular(FixVector3 a, FixVector3 b) =>
        Fix64.Abs(FixVector3.Dot(a, b)) <= Toolbox.BigEpsilon;

    /// <summary>A vector perpendicular to the axis, not normalized.</summary>
    public static FixVector3 Across(FixVector3 axis) => Across(axis, Toolbox.Epsilon);

    /// <summary>axis × up, or axis × right where the former's squared length is below the bound.</summary>
    public static FixVector3 Across(FixVector3 axis, Fix64 minimumLengthSquared)
    {
        var across = FixVector3.Cross(axis, FixVector3.Up);
        return across.LengthSquared() < minimumLengthSquared ? FixVector3.Cross(axis, FixVector3.Right) : across;
    }

    /// <summary>Two unit vectors that span the plane perpendicular to a unit axis.</summary>
    public static (FixVector3, FixVector3) PlaneAcross(FixVector3 axis)
    {
        var first = FixVector3.Cross(FixVector3.Up, axis);
        if (first.LengthSquared() < F64.C0p001)
            first = FixVector3.Cross(FixVector3.Right, axis);
        return (FixVector3.Normalize(first), FixVector3.Normalize(FixVector3.Cross(axis, first)));
    }

    public static FixVector3 WithoutComponentAlong(FixVector3 v, FixVector3 unitAxis) =>
        v - FixVector3.Dot(v, unitAxis) * unitAxis;

    /// <summary>Turns a vector by the shortest rotation between two unit axes.</summary>
    public static FixVector3 Swing(FixVector3 v, FixVector3 from, FixVector3 to)
    {
        FixQuaternion.GetQuaternionBetweenNormalizedVectors(ref from, ref to, out var rotation);
        return FixQuaternion.Transform(v, rotation);
    }

    /// <summary>The angle of a vector, counted from x toward y.</summary>
    public static Fix64 AngleOf(FixVector3 v, FixVector3 x, FixVector3 y) =>
        Fix64.FastAtan2(FixVector3.Dot(v, y), FixVector3.Dot(v, x));

    /// <summary>Attaches the bases to two entities so that their present twist is zero.</summary>
    public static void SetupTwist(
        JointBasis3D basisA,
        Entity a,
        FixVector3 axisA,
        JointBasis2D basisB,
        Entity b,
        FixVector3 axisB
    )
    {
        axisA.Normalize();
        axisB.Normalize();
        var x = FixVector3.Normalize(Across(axisA));
        basisA.SetWorldAxes(axisA, x, FixVector3.Cross(axisA, x), a.orientationMatrix);

        // Between nearly opposite axes the swing is a plain half turn, which leaves x slightly out of B's plane.
        x = Swing(x, axisA, axisB);
        if (!ArePerpendicular(x, axisB))
            x = WithoutComponentAlong(x, axisB);
        basisB.SetWorldAxes(axisB, x, b.orientationMatrix);
    }

    /// <summary>
    /// False within 0.81° of opposite, where the swing is an arbitrary half turn and the twist it leaves means nothing.
    /// </summary>
    public static bool CanMeasureTwist(FixVector3 axisA, FixVector3 axisB) =>
        FixVector3.Dot(axisA, axisB) >= F64.Cm0p9999;

    /// <summary>The factor on the correction of a twist error: one, unless the axes are folded far back.</summary>
    /// <remarks>
    /// A turn about the bisector changes the twist by 2 / |axisA + axisB| times its angle. Where a step's correction
    /// would then more than reverse the error, rounding noise would grow without bound, so that gain is divided out.
    /// </remarks>
    public static Fix64 TwistCorrectionScale(FixVector3 axisA, FixVector3 axisB, Fix64 errorReduction, Fix64 dt)
    {
        var sum = axisA + axisB;
        var sharePerStep = errorReduction * dt;
        return sum.LengthSquared() < sharePerStep * sharePerStep ? sum.Length() * F64.C0p5 : F64.C1;
    }

    /// <summary>B's twist, right-handed about A's primary axis whichever way A's y axis points.</summary>
    public static Fix64 MeasureTwist(JointBasis3D basisA, JointBasis2D basisB)
    {
        var angle = AngleOf(Swing(basisB.XAxis, basisB.PrimaryAxis, basisA.PrimaryAxis), basisA.XAxis, basisA.YAxis);
        var handedness = FixVector3.Dot(FixVector3.Cross(basisA.PrimaryAxis, basisA.XAxis), basisA.YAxis);
        return handedness < F64.C0 ? -angle : angle;
    }
}
