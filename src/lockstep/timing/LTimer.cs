/*
 * Runs two separate mechanisms. Waits and the ticker are routines that advance in
 * CoroutineHelper.DoUpdate and measure time by LTime, so both of those must be updated too.
 * DoUpdate here only drains the action queue.
 */
using System.Collections;
using Kelvane.Lockstep.Logging;

namespace Kelvane.Lockstep.Timing;

/// <summary>
/// Waits, delayed calls and a once-a-second tick on <see cref="CoroutineHelper"/>, and a main-thread queue.
/// </summary>
public static class LTimer
{
    /// <summary>Told whether a wait ended by its condition, and not by its timeout.</summary>
    public delegate void DoneHandler(bool isSuccessful);

    private static readonly List<Action> _mainThreadActions = [];
    private static readonly Lock _mainThreadLock = new();

    public static event Action<long>? OnTickPerSeconds;

    public static long CurrentTick { get; private set; }

    /// <summary>Starts the ticker.</summary>
    public static void DoStart() => CoroutineHelper.StartCoroutine(StartTicker());

    /// <summary>Runs each queued action once. Those queued meanwhile wait for the next update.</summary>
    public static void DoUpdate()
    {
        Action[] batch;
        lock (_mainThreadLock)
        {
            // Copied and cleared under the lock but run outside it, so an action may queue another
            // and other threads need not wait for the batch.
            batch = _mainThreadActions.ToArray();
            _mainThreadActions.Clear();
        }
        foreach (var action in batch)
            RunAndLogFailure(action);
    }

    public static void WaitUntil(Func<bool> condiction, DoneHandler doneCallback, float timeoutSeconds) =>
        CoroutineHelper.StartCoroutine(WaitWhileTrueCoroutine(condiction, doneCallback, timeoutSeconds, true));

    public static void WaitWhile(Func<bool> condiction, DoneHandler doneCallback, float timeoutSeconds) =>
        CoroutineHelper.StartCoroutine(WaitWhileTrueCoroutine(condiction, doneCallback, timeoutSeconds, false));

    /// <summary>
    /// The first step only yields the wait, so the callback never runs inside this call, even for a
    /// time of 0.
    /// </summary>
    public static void AfterSeconds(float time, Action callback) =>
        CoroutineHelper.StartCoroutine(StartWaitingSeconds(time, callback));

    /// <summary>Queues an action for the next <see cref="DoUpdate"/>, from any thread.</summary>
    public static void ExecuteOnMainThread(Action action) => OnMainThread(action);

    public static IEnumerator WaitWhileTrueCoroutine(
        Func<bool> condition,
        DoneHandler callback,
        float timeoutSeconds,
        bool reverseCondition = false
    )
    {
        // With a timeout of 1 and updates of 0.4 the rest goes 0.6, 0.2, -0.2, and the next step
        // reports false. A timeout of 0 reports false without asking the condition.
        while (timeoutSeconds > 0 && condition() != reverseCondition)
        {
            timeoutSeconds -= LTime.deltaTime;
            yield return null;
        }
        // Runs before WaitUntil or WaitWhile returns if the first check already ends the wait.
        callback(timeoutSeconds > 0);
    }

    public static IEnumerator StartWaitingSeconds(float time, Action callback)
    {
        yield return new WaitForSeconds(time);
        callback();
    }

    public static IEnumerator StartTicker()
    {
        CurrentTick = 0;
        // One object serves all rounds, because the runner keeps each wait's start time itself.
        var oneSecond = new WaitForSeconds(1);
        while (true)
        {
            // Each wait starts at the update that ended the last: updates 0.4 apart give a tick
            // every 1.2 seconds.
            yield return oneSecond;
            CurrentTick++;
            // An exception that escaped would end this iterator, and with it the ticker.
            RunAndLogFailure(static () => OnTickPerSeconds?.Invoke(CurrentTick));
        }
    }

    internal static void OnMainThread(Action action)
    {
        lock (_mainThreadLock)
            _mainThreadActions.Add(action);
    }

    private static void RunAndLogFailure(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogError(e);
        }
    }
}
