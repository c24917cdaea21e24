namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>The results of an update. Negative values are errors, and count as finished.</summary>
public static class BTRunningStatus
{
    public const int EXECUTING = 0;
    public const int FINISHED = 1;

    /// <summary>What a leaf's exit is given when the leaf is abandoned.</summary>
    public const int TRANSITION = 2;

    /// <summary>The first of the game's own codes for still running.</summary>
    public const int USER_EXECUTING = 50;

    /// <summary>The first of the game's own codes for success.</summary>
    public const int USER_FINISHED = 100;

    public static bool IsOK(int runningStatus) => runningStatus is FINISHED or >= USER_FINISHED;

    public static bool IsError(int runningStatus) => runningStatus < 0;

    public static bool IsFinished(int runningStatus) => IsOK(runningStatus) || IsError(runningStatus);

    public static bool IsExecuting(int runningStatus) => !IsFinished(runningStatus);
}
