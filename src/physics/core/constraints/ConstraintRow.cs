namespace Kelvane.Physics.Core.Constraints;

/// <summary>One row J of a Jacobian, with the impulse that drives J·v to <see cref="TargetVelocity"/>.</summary>
internal struct ConstraintRow
{
    public FixVector3 LinearA;
    public FixVector3 AngularA;
    public FixVector3 LinearB;
    public FixVector3 AngularB;
    public Fix64 TargetVelocity;
    public Fix64 Mass;
    public Fix64 AccumulatedImpulse;
    private bool hasLinearPart;

    public void SetLinear(FixVector3 linearA)
    {
        LinearA = linearA;
        LinearB = -linearA;
        hasLinearPart = true;
    }

    public void SetAngular(FixVector3 angularA)
    {
        AngularA = angularA;
        AngularB = -angularA;
    }

    /// <summary>Makes J·v B's turning about the bisector of two unit axes. False if they are opposite.</summary>
    public bool TrySetTwist(FixVector3 axisA, FixVector3 axisB)
    {
        AngularB = axisA + axisB;
        if (AngularB.LengthSquared() < Toolbox.Epsilon)
            return false;
        AngularB.Normalize();
        AngularA = -AngularB;
        return true;
    }

    /// <summary>
    /// Sets the mass from J. A zero row, such as one whose axes have come into line, gets no mass and forgets its
    /// impulse: its softness alone would otherwise accumulate an impulse that moves nothing, and the next step's warm
    /// start would hand it all to the bodies along whatever the row then points at.
    /// </summary>
    public void UpdateMass(Entity a, Entity b, Fix64 softness)
    {
        if (ForgetIfZero())
            return;
        var response = hasLinearPart
            ? a.PointResponse(AngularA) + b.PointResponse(AngularB)
            : a.AngularResponse(AngularA) + b.AngularResponse(AngularB);
        Mass = F64.C1 / (response + softness);
    }

    /// <summary>Zeroes the mass and the accumulated impulse of a row whose J is zero, and says whether it was.</summary>
    public bool ForgetIfZero()
    {
        if (AngularA != FixVector3.Zero || AngularB != FixVector3.Zero || hasLinearPart && LinearA != FixVector3.Zero)
            return false;
        Mass = F64.C0;
        AccumulatedImpulse = F64.C0;
        return true;
    }

    /// <summary>The dot product of two rows, each taken as one vector of its four parts.</summary>
    public readonly Fix64 Dot(in ConstraintRow other) =>
        FixVector3.Dot(LinearA, other.LinearA)
        + FixVector3.Dot(AngularA, other.AngularA)
        + FixVector3.Dot(LinearB, other.LinearB)
        + FixVector3.Dot(AngularB, other.AngularB);

    /// <summary>J·v.</summary>
    public readonly Fix64 Velocity(Entity a, Entity b)
    {
        var velocity = FixVector3.Dot(AngularA, a.angularVelocity) + FixVector3.Dot(AngularB, b.angularVelocity);
        if (hasLinearPart)
            velocity += FixVector3.Dot(LinearA, a.linearVelocity) + FixVector3.Dot(LinearB, b.linearVelocity);
        return velocity;
    }

    /// <summary>Starts a joint's, limit's or motor's step from the carried share of its last impulse.</summary>
    public void WarmStart(Entity a, Entity b)
    {
        AccumulatedImpulse = Impulses.Carried(AccumulatedImpulse);
        Apply(a, b, AccumulatedImpulse);
    }

    /// <summary>
    /// One iteration that keeps the accumulated impulse within bounds. Returns the size of the change.
    /// </summary>
    public Fix64 Solve(Entity a, Entity b, Fix64 velocity, Fix64 softness, Fix64 minimum, Fix64 maximum)
    {
        var previous = AccumulatedImpulse;
        var impulse = (TargetVelocity - velocity - softness * previous) * Mass;
        AccumulatedImpulse = MathHelper.Clamp(previous + impulse, minimum, maximum);
        impulse = AccumulatedImpulse - previous;
        Apply(a, b, impulse);
        return Fix64.Abs(impulse);
    }

    private readonly void Apply(Entity a, Entity b, Fix64 impulse)
    {
        if (hasLinearPart)
        {
            a.ReceiveImpulse(LinearA * impulse, AngularA * impulse);
            b.ReceiveImpulse(LinearB * impulse, AngularB * impulse);
        }
        else
        {
            a.ReceiveImpulse(AngularA * impulse);
            b.ReceiveImpulse(AngularB * impulse);
        }
    }
}
