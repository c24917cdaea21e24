namespace Kelvane.Engine.Routines;

/// <summary>What a routine yields, to say when it goes on.</summary>
public readonly struct Wait
{
    private Wait(float seconds, bool untilEndOfFrame, Operation? operation) =>
        (Duration, UntilEndOfFrame, Operation) = (seconds, untilEndOfFrame, operation);

    public static Wait NextFrame => default;

    /// <summary>Until the frame has been drawn.</summary>
    public static Wait EndOfFrame => new(0, true, null);

    internal float Duration { get; }

    internal bool UntilEndOfFrame { get; }

    internal Operation? Operation { get; }

    /// <summary>For that much scaled time, and at least until the next frame.</summary>
    public static Wait Seconds(float seconds) => new(seconds, false, null);

    public static Wait For(Operation operation) => new(0, false, operation);
}
