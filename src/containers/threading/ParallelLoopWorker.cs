namespace Kelvane.Containers.Threading;

/// <summary>One background thread of a <see cref="ParallelLooper"/>, asleep between loops.</summary>
internal sealed class ParallelLoopWorker : IDisposable
{
    private readonly ManualResetEventSlim getToWork = new(false, ParallelLooper.SpinCount);

    public ParallelLoopWorker(ParallelLooper manager, Action? threadStart) =>
        new Thread(() => Work(manager, threadStart)) { IsBackground = true }.Start();

    public void Wake() => getToWork.Set();

    /// <summary>Only for a worker that has left its loop.</summary>
    public void Dispose() => getToWork.Dispose();

    private void Work(ParallelLooper manager, Action? threadStart)
    {
        threadStart?.Invoke();
        // The looper wakes a worker once a loop, and only after the worker has reported the loop before.
        do
        {
            getToWork.Wait();
            getToWork.Reset();
        } while (manager.Work());
    }
}
