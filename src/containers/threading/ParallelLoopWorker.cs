using System.Runtime.CompilerServices;

namespace Kelvane.Containers.Threading;

/// <summary>One background thread of a <see cref="ParallelLooper"/>, asleep between loops.</summary>
/// <remarks>
/// The thread holds its looper only weakly, and strongly only while it takes jobs, so that a looper nobody disposes
/// can still be collected, and its finalizer then stops the thread.
/// </remarks>
internal sealed class ParallelLoopWorker
{
    [ThreadStatic]
    private static ParallelLooper? runningFor;

    private readonly ManualResetEventSlim getToWork = new(false, ParallelLooper.SpinCount);
    private readonly ManualResetEventSlim started = new(false);
    private readonly Thread thread;
    private volatile bool stopping;
    private volatile int share;

    public ParallelLoopWorker(ParallelLooper manager, Action? threadStart)
    {
        var weakManager = new WeakReference<ParallelLooper>(manager);
        thread = new Thread(() => Work(weakManager, threadStart)) { IsBackground = true };
        thread.Start();
    }

    /// <summary>Whether the calling thread is running jobs of this looper.</summary>
    public static bool IsRunningFor(ParallelLooper manager) => ReferenceEquals(runningFor, manager);

    /// <summary>Sets the worker to take jobs, those of the given share first.</summary>
    public void Wake(int share)
    {
        this.share = share;
        getToWork.Set();
    }

    /// <summary>Returns once the thread has run its start action.</summary>
    public void AwaitStart() => started.Wait();

    /// <summary>Ends the thread, and returns once it has ended.</summary>
    public void Stop()
    {
        stopping = true;
        getToWork.Set();
        thread.Join();
        getToWork.Dispose();
        started.Dispose();
    }

    // A wake-up that comes while the worker is busy is not lost: the event stays set until the worker looks again. One
    // that it clears too late finds the next loop's jobs all the same.
    private void Work(WeakReference<ParallelLooper> manager, Action? threadStart)
    {
        threadStart?.Invoke();
        started.Set();
        while (true)
        {
            getToWork.Wait();
            getToWork.Reset();
            if (stopping || !TakeJobs(manager, share))
                return;
        }
    }

    // Apart, so that no strong reference to the looper outlives the call in the waiting loop's frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool TakeJobs(WeakReference<ParallelLooper> weakManager, int share)
    {
        if (!weakManager.TryGetTarget(out var manager))
            return false;
        runningFor = manager;
        try
        {
            manager.TakeJobs(share);
        }
        finally
        {
            runningFor = null;
        }
        return true;
    }
}
