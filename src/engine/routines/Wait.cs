namespace Kelvane.Engine.Routines;

/// <summary>What a routine yields, to say when it goes on.</summary>
public readonly struct Wait
{
    private Wait(float seconds, bool untilEndOfFrame) => (Duration, UntilEndOfFrame) = (seconds, untilEndOfFrame);

    public static Wait NextFrame => default;

    /// <summary>Until the frame has been drawn.</summary>
    public static Wait EndOfFrame => new(0, true);

    internal float Duration { get; }

    internal bool UntilEndOfFrame { get; }

    /// <summary>For that much scaled time, and at least until the next frame.</summary>
    public static Wait Seconds(float seconds) => new(seconds, false);
}
