namespace Kelvane.Engine;

/// <summary>The running loop's clock, in seconds. It changes only between frames.</summary>
public static class FrameTime
{
    public const float FixedStep = 0.02f;

    /// <summary>The length of this frame times <see cref="Scale"/>.</summary>
    public static float Delta { get; private set; }

    public static float UnscaledDelta { get; private set; }

    /// <summary>The sum of <see cref="Delta"/> over all frames so far.</summary>
    public static double Now { get; private set; }

    public static double UnscaledNow { get; private set; }

    /// <summary>The number of this frame, from 1.</summary>
    public static long Frame { get; private set; }

    /// <summary>The speed of scaled time. At 0, fixed steps and timed waits stand still.</summary>
    public static float Scale
    {
        get;
        set =>
            field = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    } = 1;

    internal static void Advance(float seconds)
    {
        UnscaledDelta = seconds;
        Delta = seconds * Scale;
        UnscaledNow += UnscaledDelta;
        Now += Delta;
        Frame++;
    }

    internal static void Reset()
    {
        Now = UnscaledNow = Delta = UnscaledDelta = Frame = 0;
        Scale = 1;
    }
}
