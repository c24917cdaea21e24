namespace Kelvane.Desktop;

/// <summary>How far start-up has come, as a <see cref="FrameLimit"/> sees it.</summary>
/// <param name="Obstacle">What start-up is waiting for; null once the game has been entered.</param>
/// <param name="HasFailed">Whether the obstacle is a failure that nothing tries again before the next start.</param>
/// <param name="GameFailure">What the game's code has thrown since it was entered; null while it has thrown nothing.</param>
/// <param name="IsGameBroken">Whether the game's update has thrown so often in a row that it is not worth going on.</param>
internal readonly record struct StartState(
    string? Obstacle,
    bool HasFailed = false,
    string? GameFailure = null,
    bool IsGameBroken = false
);

/// <summary>
/// Ends a run a number of frames after the game is entered, or as a failure: at once if start-up has failed or the game
/// is broken, after a minute if start-up is still waiting, and after the frames if the game's code threw.
/// </summary>
/// <param name="frames">Null sets no limit of any kind.</param>
internal sealed class FrameLimit(int? frames, Func<StartState> state)
{
    public const int PatienceSeconds = 60;

    private int counted;

    public string? Failure { get; private set; }

    /// <summary>Called before each frame, with the real time since the first.</summary>
    public bool IsLastFrame(TimeSpan elapsed)
    {
        if (frames is null)
            return false;
        var now = state();
        if (counted == 0 && now.Obstacle is { } reason)
        {
            if (now.HasFailed)
                Failure = reason;
            else if (elapsed.TotalSeconds >= PatienceSeconds)
                Failure = $"The game was not entered within {PatienceSeconds} seconds. {reason}";
            return Failure is not null;
        }
        if (++counted < frames && !now.IsGameBroken)
            return false;
        Failure = now.GameFailure;
        return true;
    }

    /// <summary>
    /// Called when the run ends before its last frame, by a quit, a closed window or a signal: a run that has not
    /// entered the game, or whose game threw, has failed all the same.
    /// </summary>
    public void EndedEarly()
    {
        if (frames is null || Failure is not null)
            return;
        var now = state();
        Failure =
            counted == 0 && now.Obstacle is { } reason
                ? $"The client ended before the game was entered. {reason}"
                : now.GameFailure;
    }
}
