namespace Kelvane.Physics.Core.Constraints;

/// <summary>Bounds, sums and measures of the impulses that constraints apply.</summary>
internal static class Impulses
{
    /// <summary>
    /// The share of its last step's impulse with which a joint, a joint's limit or a motor starts the next step.
    /// </summary>
    /// <remarks>
    /// Where a light body is held to one many times heavier, ten passes cannot balance the impulses between them, and
    /// what they leave over corrects an error that then grows. Started again in full, that impulse came back larger
    /// each step and put energy into the pair until it flew apart. Started at four fifths, it dies out. The passes must
    /// find the last fifth of a steady load again each step, and along a chain they hand it on from link to link, so the
    /// stretch of a chain hanging at rest grows with about the square of its length.
    /// </remarks>
    public static readonly Fix64 CarriedShare = F64.C0p8;

    /// <summary>
    /// The carried share of an impulse. Rounded toward −∞ by a share below 1, it keeps each component's sign and never
    /// grows it, so an impulse within its bounds stays within them.
    /// </summary>
    public static Fix64 Carried(Fix64 impulse) => impulse * CarriedShare;

    public static FixVector2 Carried(FixVector2 impulse) => impulse * CarriedShare;

    public static FixVector3 Carried(FixVector3 impulse) => impulse * CarriedShare;

    /// <summary>The most that a force gives in one step. The maximum value stands for no bound.</summary>
    public static Fix64 Cap(Fix64 maximumForce, Fix64 dt) =>
        maximumForce < Fix64.MaxValue ? Fix64.SafeMul(maximumForce, dt) : Fix64.MaxValue;

    /// <summary>Adds to a total whose length is capped, and returns what was really added.</summary>
    public static FixVector3 Accumulate(ref FixVector3 total, FixVector3 impulse, Fix64 cap)
    {
        var previous = total;
        total += impulse;
        WideLength.Clamp(ref total, cap);
        return total - previous;
    }

    /// <summary>What the solver compares with its minimum impulse.</summary>
    public static Fix64 Measure(FixVector3 impulse) =>
        Fix64.Abs(impulse.x) + Fix64.Abs(impulse.y) + Fix64.Abs(impulse.z);

    public static Fix64 Measure(FixVector2 impulse) => Fix64.Abs(impulse.x) + Fix64.Abs(impulse.y);
}
