using System.Runtime.ExceptionServices;

namespace Kelvane.Containers.Threading;

/// <summary>Runs one loop at a time on background threads, which take runs of indices from a shared counter.</summary>
public sealed class ParallelLooper : IParallelLooper, IDisposable
{
    // Spins before it sleeps: the loops of one step follow each other within microseconds, and waking a sleeping thread
    // takes longer than many a loop.
    internal const int SpinCount = 2047;

    private readonly ManualResetEventSlim loopFinished = new(false, SpinCount);
    private readonly List<ParallelLoopWorker> workers = [];
    private readonly Lock disposedLocker = new();
    private bool disposed;

    private int workerCount;
    private int currentBeginIndex;
    private int currentEndIndex;
    private Action<int>? currentLoopBody;
    private long iterationsPerSteal;
    private long jobIndex;
    private long maxJobIndex;
    private ExceptionDispatchInfo? firstFailure;

    ~ParallelLooper() => Dispose();

    public int MinimumTasksPerThread { get; set; } = 3;

    public int MaximumIterationsPerTask { get; set; } = 80;

    public int ThreadCount => workers.Count;

    public void AddThread() => AddThread(null);

    /// <param name="threadStart">Runs once on the new thread, before its first loop.</param>
    public void AddThread(Action? threadStart) => workers.Add(new ParallelLoopWorker(this, threadStart));

    /// <summary>Stops the oldest worker, if there is one.</summary>
    public void RemoveThread()
    {
        lock (disposedLocker)
        {
            if (workers.Count == 0)
                return;
            currentLoopBody = null;
            workerCount = 1;
            workers[0].Wake();
            WaitForWorkers();
            workers[0].Dispose();
            workers.RemoveAt(0);
        }
    }

    /// <inheritdoc/>
    /// <remarks>Without workers the body runs on the caller. Its first exception is rethrown here.</remarks>
    public void ForLoop(int beginIndex, int endIndex, Action<int> loopBody)
    {
        // To a worker, a missing body is the order to exit.
        ArgumentNullException.ThrowIfNull(loopBody);
        if (workers.Count == 0)
        {
            for (var i = beginIndex; i < endIndex; i++)
                loopBody(i);
            return;
        }

        var iterations = (long)endIndex - beginIndex;
        var tasksPerThread = Math.Max(MinimumTasksPerThread, iterations / MaximumIterationsPerTask);
        workerCount = workers.Count;
        (currentBeginIndex, currentEndIndex, currentLoopBody) = (beginIndex, endIndex, loopBody);
        iterationsPerSteal = Math.Max(1, iterations / (tasksPerThread * workerCount));
        jobIndex = 0;
        maxJobIndex = (iterations + iterationsPerSteal - 1) / iterationsPerSteal;

        foreach (var worker in workers)
            worker.Wake();
        WaitForWorkers();
        Interlocked.Exchange(ref firstFailure, null)?.Throw();
    }

    /// <summary>Waits for the last worker's signal, which is given once a loop.</summary>
    private void WaitForWorkers()
    {
        loopFinished.Wait();
        loopFinished.Reset();
    }

    public void Dispose()
    {
        lock (disposedLocker)
        {
            if (disposed)
                return;
            disposed = true;
            while (workers.Count > 0)
                RemoveThread();
            loopFinished.Dispose();
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Does a woken worker's share of the current loop. Returns false when the worker is to exit.</summary>
    internal bool Work()
    {
        var body = currentLoopBody;
        try
        {
            if (body is not null)
                RunJobs(body);
        }
        catch (Exception exception)
        {
            Interlocked.CompareExchange(ref firstFailure, ExceptionDispatchInfo.Capture(exception), null);
        }
        if (Interlocked.Decrement(ref workerCount) == 0)
            loopFinished.Set();
        return body is not null;
    }

    private void RunJobs(Action<int> body)
    {
        while (Interlocked.Increment(ref jobIndex) is var job && job <= maxJobIndex)
        {
            var first = currentBeginIndex + (job - 1) * iterationsPerSteal;
            var end = Math.Min(first + iterationsPerSteal, currentEndIndex);
            for (var i = (int)first; i < end; i++)
                body(i);
        }
    }
}
