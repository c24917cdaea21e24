using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Kelvane.Containers.Threading;

/// <summary>Runs one loop at a time on background threads, which take runs of indices from shares of the loop.</summary>
/// <remarks>
/// The thread that calls takes runs too, once it has woken the workers. Each thread has its share of the loop, the
/// same part of it in every loop of one size, so that it meets again what it touched in the last step; once its share
/// is done it takes runs from the others' shares. A loop ends when its last run is done, so a worker that the system
/// has not yet scheduled holds nobody up: the others take its runs. By then every worker has also run its start action.
/// <para>
/// Several threads may share one looper, as two spaces that step side by side do: a loop that comes while another
/// runs waits for it to end. A loop that a body starts from within one of the looper's loops runs on the thread that
/// starts it alone, since the others may be busy with the loop that started it. A looper that nobody disposes ends its
/// threads once it is unreachable.
/// </para>
/// </remarks>
public sealed class ParallelLooper : IParallelLooper, IDisposable
{
    // Spins before it sleeps: the loops of one step follow each other within microseconds, and waking a sleeping thread
    // takes longer than many a loop.
    internal const int SpinCount = 2047;

    // Keeps the count of jobs and the next job in one word, far from the overflow of the next job.
    private const long MaximumJobs = 1L << 30;

    private readonly ManualResetEventSlim loopFinished = new(false, SpinCount);
    private readonly List<ParallelLoopWorker> workers = [];

    // Held for a whole loop and for every change to the workers, so that loops from several threads take turns.
    private readonly Lock loopLocker = new();
    private bool disposed;
    private bool allStarted = true;

    // A share for the caller and one for each worker, each on cache lines of its own. A share that a removed worker
    // leaves behind stays empty.
    private Share[] shares = [];
    private Share finishedJobs;
    private long currentJobCount;
    private int currentBeginIndex;
    private int currentEndIndex;
    private long iterationsPerSteal;
    private Action<int>? currentLoopBody;
    private readonly Lock failureLocker = new();
    private ExceptionDispatchInfo? firstFailure;
    private long firstFailedJob;

    ~ParallelLooper() => Dispose();

    public int MinimumTasksPerThread { get; set; } = 3;

    public int MaximumIterationsPerTask { get; set; } = 80;

    public int ThreadCount => workers.Count;

    public void AddThread() => AddThread(null);

    /// <param name="threadStart">Runs once on the new thread, before its first loop.</param>
    /// <exception cref="ObjectDisposedException">The looper has been disposed.</exception>
    /// <exception cref="InvalidOperationException">Called from within one of the looper's loops.</exception>
    public void AddThread(Action? threadStart)
    {
        ThrowIfInLoop();
        lock (loopLocker)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            workers.Add(new ParallelLoopWorker(this, threadStart));
            allStarted = false;
        }
    }

    /// <summary>Stops the oldest worker, if there is one.</summary>
    /// <exception cref="InvalidOperationException">Called from within one of the looper's loops.</exception>
    public void RemoveThread()
    {
        ThrowIfInLoop();
        lock (loopLocker)
            RemoveOldest();
    }

    private void RemoveOldest()
    {
        if (workers.Count == 0)
            return;
        workers[0].Stop();
        workers.RemoveAt(0);
    }

    // On a worker, a change would wait for the loop, which waits for that worker; on the caller, it would stop the
    // threads that the loop runs on.
    private void ThrowIfInLoop()
    {
        if (loopLocker.IsHeldByCurrentThread || ParallelLoopWorker.IsRunningFor(this))
            throw new InvalidOperationException("A looper's threads cannot change from within one of its own loops.");
    }

    /// <inheritdoc/>
    /// <remarks>
    /// Without workers, and when called from within one of its own loops, the body runs on the caller. The exception
    /// of the lowest failing index is rethrown here, as on one thread, once the other indices have run.
    /// </remarks>
    public void ForLoop(int beginIndex, int endIndex, Action<int> loopBody)
    {
        ArgumentNullException.ThrowIfNull(loopBody);
        if (loopLocker.IsHeldByCurrentThread || ParallelLoopWorker.IsRunningFor(this))
        {
            RunOnCaller(beginIndex, endIndex, loopBody);
            return;
        }
        lock (loopLocker)
        {
            if (workers.Count == 0)
                RunOnCaller(beginIndex, endIndex, loopBody);
            else
                RunOnWorkers(beginIndex, endIndex, loopBody);
        }
    }

    private static void RunOnCaller(int beginIndex, int endIndex, Action<int> loopBody)
    {
        for (var i = beginIndex; i < endIndex; i++)
            loopBody(i);
    }

    private void RunOnWorkers(int beginIndex, int endIndex, Action<int> loopBody)
    {
        var iterations = (long)endIndex - beginIndex;
        if (iterations <= 0)
        {
            AwaitStarts();
            return;
        }
        var tasksPerThread = Math.Max(MinimumTasksPerThread, iterations / MaximumIterationsPerTask);
        var steal = Math.Max(1, iterations / (tasksPerThread * workers.Count));
        steal = Math.Max(steal, (iterations + MaximumJobs - 1) / MaximumJobs);
        (currentBeginIndex, currentEndIndex, currentLoopBody, iterationsPerSteal) = (
            beginIndex,
            endIndex,
            loopBody,
            steal
        );
        var jobCount = (iterations + steal - 1) / steal;
        (currentJobCount, finishedJobs.Count) = (jobCount, 0);
        ShareOut(jobCount);

        for (var i = 0; i < workers.Count; i++)
            workers[i].Wake(share: i + 1);
        TakeJobs(share: 0);
        loopFinished.Wait();
        loopFinished.Reset();
        AwaitStarts();
        Interlocked.Exchange(ref firstFailure, null)?.Throw();
    }

    // Share s holds the jobs from ⌈s·n/S⌉ to ⌈(s + 1)·n/S⌉, so that in a loop of fewer jobs than threads the caller,
    // which is surely awake, has one of its own, and the last worker none. The loop's fields are written before the shares, each with a
    // full fence, so that a thread which takes a job from a share sees the fields of that job's loop.
    private void ShareOut(long jobCount)
    {
        var count = workers.Count + 1;
        if (shares.Length < count)
            shares = new Share[count];
        for (var s = 0; s < shares.Length; s++)
        {
            var (first, end) = s < count ? (Ceiling(jobCount * s, count), Ceiling(jobCount * (s + 1), count)) : (0, 0);
            Interlocked.Exchange(ref shares[s].Count, (end << 32) | first);
        }
    }

    private static long Ceiling(long numerator, long denominator) => (numerator + denominator - 1) / denominator;

    // A worker runs its start action before it takes a job; the others need not wait for that, but the caller does.
    private void AwaitStarts()
    {
        if (allStarted)
            return;
        foreach (var worker in workers)
            worker.AwaitStart();
        allStarted = true;
    }

    /// <summary>Stops every worker, once a loop that runs meanwhile has ended. Later loops run on the caller.</summary>
    /// <exception cref="InvalidOperationException">Called from within one of the looper's loops.</exception>
    public void Dispose()
    {
        ThrowIfInLoop();
        lock (loopLocker)
        {
            if (disposed)
                return;
            disposed = true;
            while (workers.Count > 0)
                RemoveOldest();
            loopFinished.Dispose();
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Runs jobs of the current loop, those of the given share first, until none is left. The caller and any worker
    /// may call it at any time, with any share.
    /// </summary>
    /// <remarks>
    /// A thread counts the jobs it has done only once it finds none left, so that the counter that ends the loop moves
    /// once for each thread, not once for each job. Until then the loop cannot end, so the count it is compared with
    /// is that of the loop whose jobs the thread took.
    /// </remarks>
    internal void TakeJobs(int share)
    {
        var all = shares;
        long done = 0;
        for (var k = 0; k < all.Length; k++)
            done += TakeJobs(ref all[(share + k) % all.Length]);
        var jobCount = currentJobCount;
        if (done > 0 && Interlocked.Add(ref finishedJobs.Count, done) == jobCount)
            loopFinished.Set();
    }

    /// <summary>Runs the jobs of one share until none is left, and returns how many it ran.</summary>
    private long TakeJobs(ref Share share)
    {
        long done = 0;
        while (true)
        {
            var taken = Interlocked.Increment(ref share.Count);
            var (end, job) = (taken >>> 32, (taken & uint.MaxValue) - 1);
            if (job >= end)
                return done;
            try
            {
                RunJob(job);
            }
            catch (Exception exception)
            {
                KeepFailure(job, exception);
            }
            done++;
        }
    }

    // A job stops at its first failing index, so the failure of the lowest job is the one that a loop on one thread
    // meets first: the same failure for every number of workers.
    private void KeepFailure(long job, Exception exception)
    {
        lock (failureLocker)
        {
            if (firstFailure is null || job < firstFailedJob)
                (firstFailure, firstFailedJob) = (ExceptionDispatchInfo.Capture(exception), job);
        }
    }

    private void RunJob(long job)
    {
        var body = currentLoopBody!;
        var first = currentBeginIndex + job * iterationsPerSteal;
        var end = Math.Min(first + iterationsPerSteal, currentEndIndex);
        for (var i = (int)first; i < end; i++)
            body(i);
    }

    /// <summary>A counter that threads change, on cache lines of its own.</summary>
    /// <remarks>
    /// Apart from the others and from the loop's fields, which the threads only read: on one line, every job taken
    /// would take that line from the threads that read the loop's body and bounds.
    /// </remarks>
    [StructLayout(LayoutKind.Explicit, Size = 2 * LinePair)]
    private struct Share
    {
        // Processors fetch lines in pairs.
        private const int LinePair = 128;

        // For a share of jobs: its end in the high half and the next one to hand out in the low half, so that one
        // atomic increment both takes a job and tells whether it belongs to the loop. A job that does cannot end before
        // it is done, so the looper's fields are then those of its loop. For the jobs done: their number.
        [FieldOffset(LinePair)]
        public long Count;
    }
}
