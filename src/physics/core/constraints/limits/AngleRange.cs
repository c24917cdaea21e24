namespace Kelvane.Physics.Core.Constraints.Limits;

/// <summary>The arc from a minimum angle upward to a maximum. It may cross the seam at π.</summary>
internal struct AngleRange
{
    public Fix64 Minimum
    {
        readonly get;
        set => field = Reduce(value);
    }

    public Fix64 Maximum
    {
        readonly get;
        set => field = Reduce(value);
    }

    public readonly Fix64 Width => GetDistanceFromMinimum(Maximum);

    public readonly Fix64 GetDistanceFromMinimum(Fix64 angle) =>
        angle >= Minimum ? angle - Minimum : MathHelper.TwoPi + angle - Minimum;

    // Into (−π, π]. TwoPi is one raw step more than twice Pi, so −π lands just above π and [−π, π] is a full turn.
    private static Fix64 Reduce(Fix64 angle)
    {
        angle %= MathHelper.TwoPi;
        if (angle > MathHelper.Pi)
            angle -= MathHelper.TwoPi;
        return angle <= -MathHelper.Pi ? angle + MathHelper.TwoPi : angle;
    }
}
