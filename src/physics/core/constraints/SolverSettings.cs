namespace Kelvane.Physics.Core.Constraints;

/// <summary>When the solver stops iterating one constraint within a step.</summary>
public class SolverSettings
{
    /// <summary>Read when a constraint is constructed, and for contacts when their pair begins.</summary>
    public static Fix64 DefaultMinimumImpulse = (Fix64)0.001m;

    /// <summary>Read when a constraint is constructed, and for contacts when their pair begins.</summary>
    public static int DefaultMinimumIterationCount = 1;

    internal int currentIterations;
    internal int maximumIterationCount = int.MaxValue;
    internal int minimumIterationCount = DefaultMinimumIterationCount;
    internal Fix64 minimumImpulse = DefaultMinimumImpulse;
    internal int iterationsAtZeroImpulse;

    /// <summary>The most iterations in a step; the solver's own limit applies as well.</summary>
    public int MaximumIterationCount
    {
        get => maximumIterationCount;
        set => maximumIterationCount = Math.Max(value, 0);
    }

    /// <summary>The constraint stops after more than this many iterations in a row below the minimum.</summary>
    public int MinimumIterationCount
    {
        get => minimumIterationCount;
        set => minimumIterationCount = Math.Max(value, 0);
    }

    /// <summary>An iteration that applies less than this counts as settled.</summary>
    public Fix64 MinimumImpulse
    {
        get => minimumImpulse;
        set => minimumImpulse = MathHelper.Max(value, F64.C0);
    }

    internal void Reset()
    {
        maximumIterationCount = int.MaxValue;
        minimumIterationCount = DefaultMinimumIterationCount;
        minimumImpulse = DefaultMinimumImpulse;
    }
}
