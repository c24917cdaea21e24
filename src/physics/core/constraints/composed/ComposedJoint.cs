namespace Kelvane.Physics.Core.Constraints.Composed;

/// <summary>
/// A ready-made mechanism. Its limits and motors start inactive, and all its geometry is given in world space.
/// </summary>
/// <remarks>
/// A null connection is the world. Built without arguments, the group and every member start inactive.
/// </remarks>
public abstract class ComposedJoint : SolverGroup
{
    private protected ComposedJoint() { }

    /// <summary>
    /// Adds the members in the order in which they are solved. Each mechanism lists a motor right after the limit on
    /// the same freedom, and the motor stalls against that limit.
    /// </summary>
    private protected void AddAll(params ReadOnlySpan<SolverUpdateable> members)
    {
        for (var i = 0; i < members.Length; i++)
        {
            if (members[i] is SingleRowMotor motor && i > 0 && members[i - 1] is JointLimit limit)
                motor.Stop = limit;
            Add(members[i]);
        }
    }

    /// <summary>
    /// Aims a hinge's limit and motor. Angle zero points from A to the anchor, and the test axis from there to B.
    /// </summary>
    private protected static void SetupHinge(
        RevoluteLimit limit,
        RevoluteMotor motor,
        FixVector3 anchor,
        FixVector3 axis
    )
    {
        var (a, b) = (limit.ConnectionA!, limit.ConnectionB!);
        axis.Normalize();
        var zeroDirection = anchor - a.Position;
        if (IsTooShort(zeroDirection))
            zeroDirection = anchor - b.Position;
        zeroDirection = AcrossHinge(zeroDirection, axis);
        // A long offset magnifies the rounding in the axis' length beyond what a basis accepts.
        if (!JointAxes.ArePerpendicular(zeroDirection, axis))
            zeroDirection = AcrossHinge(FixVector3.Normalize(zeroDirection), axis);
        limit.Basis.SetWorldAxes(axis, zeroDirection, a.orientationMatrix);
        motor.Basis.SetWorldAxes(axis, zeroDirection, a.orientationMatrix);
        limit.TestAxis = motor.TestAxis = AcrossHinge(b.Position - anchor, axis);
    }

    private static FixVector3 AcrossHinge(FixVector3 direction, FixVector3 axis)
    {
        var across = JointAxes.WithoutComponentAlong(direction, axis);
        return IsTooShort(across) ? JointAxes.Across(axis, Toolbox.BigEpsilon) : across;
    }

    private static bool IsTooShort(FixVector3 v) => v.LengthSquared() < Toolbox.BigEpsilon;
}
