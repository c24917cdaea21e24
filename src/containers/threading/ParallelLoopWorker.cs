namespace Kelvane.Containers.Threading;

/// <summary>One background thread of a <see cref="ParallelLooper"/>, asleep between loops.</summary>
internal sealed class ParallelLoopWorker : IDisposable
{
    private readonly AutoResetEvent getToWork = new(false);

    public ParallelLoopWorker(ParallelLooper manager, Action? threadStart) =>
        new Thread(() => Work(manager, threadStart)) { IsBackground = true }.Start();

    public void Wake() => getToWork.Set();

    /// <summary>Only for a worker that has left its loop.</summary>
    public void Dispose() => getToWork.Dispose();

    private void Work(ParallelLooper manager, Action? threadStart)
    {
        threadStart?.Invoke();
        do getToWork.WaitOne();
        while (manager.Work());
    }
}
