namespace Kelvane.Desktop;

/// <summary>Ends a run a number of frames after the game is entered, or as a failure if that takes too long.</summary>
/// <param name="frames">Null sets no limit of either kind.</param>
/// <param name="whyNotEntered">What start-up is waiting for; null once the game has been entered.</param>
internal sealed class FrameLimit(int? frames, Func<string?> whyNotEntered)
{
    private const int PatienceSeconds = 60;

    private int counted;

    public string? Failure { get; private set; }

    /// <summary>Called before each frame, with the real time since the first.</summary>
    public bool IsLastFrame(TimeSpan elapsed)
    {
        if (frames is null)
            return false;
        if (counted > 0 || whyNotEntered() is not { } reason)
            return ++counted == frames;
        if (elapsed.TotalSeconds >= PatienceSeconds)
            Failure = $"The game was not entered within {PatienceSeconds} seconds. {reason}";
        return Failure is not null;
    }
}
