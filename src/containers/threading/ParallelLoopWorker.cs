namespace Kelvane.Containers.Threading;

/// <summary>One background thread of a <see cref="ParallelLooper"/>, asleep between loops.</summary>
internal sealed class ParallelLoopWorker
{
    private readonly ManualResetEventSlim getToWork = new(false, ParallelLooper.SpinCount);
    private readonly ManualResetEventSlim started = new(false);
    private readonly Thread thread;
    private volatile bool stopping;

    public ParallelLoopWorker(ParallelLooper manager, Action? threadStart)
    {
        thread = new Thread(() => Work(manager, threadStart)) { IsBackground = true };
        thread.Start();
    }

    public void Wake() => getToWork.Set();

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
    private void Work(ParallelLooper manager, Action? threadStart)
    {
        threadStart?.Invoke();
        started.Set();
        while (true)
        {
            getToWork.Wait();
            getToWork.Reset();
            if (stopping)
                return;
            manager.TakeJobs();
        }
    }
}
