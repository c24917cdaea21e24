namespace Kelvane.Physics.Core.Constraints;

/// <summary>Bounds, sums and measures of the impulses that constraints apply.</summary>
internal static class Impulses
{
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
