/*
 * Stresses ParallelLooper, which spreads the indices of a loop over its workers and the calling
 * thread, and appends to the concurrent deque from several threads. The usual check counts how
 * often each index ran and expects exactly 1, also while workers come and go and when loops nest
 * or overlap. Bodies share state through Interlocked, a lock or a slot per index, and the test
 * reads it plainly once ForLoop has returned. Tests prone to deadlock run on threads of their own
 * under a one-minute bound, so that a hang fails instead of stalling the run.
 */
using System.Runtime.CompilerServices;
using Kelvane.Containers.Threading;

namespace Kelvane.Containers.Tests;

public class ThreadingTests
{
    /// <summary>
    /// The rows cover no workers, an empty range, a start above 0 and an end at int.MaxValue, where
    /// rounding the end up or stepping past it would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 15)]
    [InlineData(1, 0, 7)]
    [InlineData(4, 3, 3)]
    [InlineData(4, 5, 100_005)]
    [InlineData(3, int.MaxValue - 1000, int.MaxValue)]
    public void A_loop_runs_each_index_once(int workers, int begin, int end)
    {
        using var looper = Looper(workers);
        var runs = new int[end - begin];
        looper.ForLoop(begin, end, i => Interlocked.Increment(ref runs[i - begin]));
        Assert.All(runs, count => Assert.Equal(1, count));
    }

    [Fact]
    public async Task Loops_between_which_workers_come_and_go_run_each_index_once()
    {
        // Fewer jobs than threads leave shares empty, removing workers leaves shares that no thread owns, and adding
        // them makes new shares while a worker woken late may still hold the old ones. Shares that overlapped would
        // run an index twice, or count more jobs done than the loop has and so never end it: hence the bound.
        // Disposed only after success: a worker stuck in a hang would never join.
        var looper = Looper(0);
        int[] workers = [6, 2, 7, 0, 3, 1, 5, 14];
        await OnItsOwnThread(() =>
            {
                foreach (var count in workers)
                {
                    while (looper.ThreadCount < count)
                        looper.AddThread();
                    while (looper.ThreadCount > count)
                        looper.RemoveThread();
                    // With count workers the loop has count + 1 threads, so these lengths fall
                    // just below, on and just above one index per thread: 6, 7 and 8 for 6
                    // workers.
                    foreach (var length in (int[])[0, 1, 2, count, count + 1, count + 2, 9, 23, 800, 100_003])
                        RunsEachIndexOnce(looper, length);
                }
            })
            .WaitAsync(TimeSpan.FromMinutes(1));
        looper.Dispose();
    }

    [Fact]
    public async Task Loops_while_another_thread_adds_and_removes_workers_run_each_index_once()
    {
        // Each change waits for the loop that runs; the loops meet from 0 to 8 workers, some of them just added.
        var looper = Looper(2);
        using var done = new CancellationTokenSource();
        var churn = OnItsOwnThread(() =>
        {
            for (var change = 0; !done.IsCancellationRequested; change++)
            {
                // A turn adds one worker while the count is below a target that cycles through 0
                // to 8, and removes one otherwise. From 2 the count drops to 0 in two turns, then
                // climbs to 7 by change 8.
                if (looper.ThreadCount < change % 9)
                    looper.AddThread();
                else
                    looper.RemoveThread();
            }
        });
        int[] lengths = [1, 3, 17, 250, 4001];
        var loops = OnItsOwnThread(() =>
        {
            try
            {
                for (var round = 0; round < 400; round++)
                    RunsEachIndexOnce(looper, lengths[round % lengths.Length]);
            }
            finally
            {
                // Stops the other thread even when a round fails; otherwise WhenAll would wait for
                // it until the bound and report a timeout instead of the failure.
                done.Cancel();
            }
        });
        await Task.WhenAll(churn, loops).WaitAsync(TimeSpan.FromMinutes(1));
        looper.Dispose();
    }

    /// <summary>
    /// Interlocked keeps a count right even when two threads wrongly run the same index at once, so
    /// a duplicate cannot hide as 1.
    /// </summary>
    private static void RunsEachIndexOnce(ParallelLooper looper, int length)
    {
        var runs = new int[length];
        looper.ForLoop(0, length, i => Interlocked.Increment(ref runs[i]));
        for (var i = 0; i < length; i++)
            Assert.True(runs[i] == 1, $"Index {i} of {length} ran {runs[i]} times on {looper.ThreadCount} workers.");
    }

    /// <summary>
    /// LongRunning asks for a dedicated thread, so a hung loop holds up neither the thread pool nor
    /// the test, which awaits the task with a timeout.
    /// </summary>
    private static Task OnItsOwnThread(Action action) => Task.Factory.StartNew(action, TaskCreationOptions.LongRunning);

    /// <summary>
    /// Above 2^24, or 16,777,216, a float cannot hold odd integers: this end would round to
    /// 16,927,760, and dividing by 20 would give 846,388 jobs with none left over.
    /// </summary>
    [Fact]
    public void A_long_loop_runs_its_last_index_too()
    {
        // 16,927,761 indices make 846,388 jobs of 20 and one of 1, and single precision loses that one.
        const int End = 16_927_761;
        using var looper = Looper(4);
        // A count per thread spares 17 million contended increments; trackAllValues is what lets
        // Values list them for the sum.
        using var runs = new ThreadLocal<long>(trackAllValues: true);
        var last = -1;
        looper.ForLoop(
            0,
            End,
            i =>
            {
                runs.Value++;
                if (i == End - 1)
                    last = i;
            }
        );
        Assert.Equal((End, End - 1), (runs.Values.Sum(), last));
    }

    [Fact]
    public void A_throwing_body_surfaces_in_the_caller_and_the_next_loop_works()
    {
        using var looper = Looper(3);
        // The body fails at ten indices, 0 to 900 in hundreds, on whichever threads run them, yet
        // the caller must see one plain DivideByZeroException and no AggregateException.
        Assert.Throws<DivideByZeroException>(() => looper.ForLoop(0, 1000, i => _ = 1 / (i % 100)));

        looper.RemoveThread();
        var sum = 0;
        looper.ForLoop(0, 101, i => Interlocked.Add(ref sum, i));
        Assert.Equal((5050, 2), (sum, looper.ThreadCount));
    }

    [Fact]
    public void A_loop_rethrows_the_failure_of_its_lowest_failing_index_as_one_thread_would()
    {
        using var looper = Looper(4);
        for (var round = 0; round < 10; round++)
        {
            var failure = Assert.ThrowsAny<Exception>(() =>
                looper.ForLoop(
                    0,
                    1000,
                    i =>
                    {
                        // Index 900 fails at once and 300 only after a pause, so the later index
                        // tends to fail first in time. The loop must still run 300 and prefer its
                        // exception.
                        if (i == 900)
                            throw new DivideByZeroException();
                        if (i != 300)
                            return;
                        Thread.Sleep(20);
                        throw new ArgumentException("first");
                    }
                )
            );
            Assert.IsType<ArgumentException>(failure);
        }
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(3, 0)]
    [InlineData(3, 10_000)]
    public void A_loop_runs_on_the_caller_and_on_workers_whose_start_has_run_by_its_end(int workers, int end)
    {
        using var looper = new ParallelLooper();
        var workerThreads = new HashSet<int>();
        for (var i = 0; i < workers; i++)
        {
            looper.AddThread(() =>
            {
                // Without a wait for the starts, this pause would let a loop, above all the empty
                // one, end before they have run. That wait also allows the set to be read below
                // without its lock.
                Thread.Sleep(50);
                lock (workerThreads)
                    workerThreads.Add(Environment.CurrentManagedThreadId);
            });
        }

        var threads = new HashSet<int>();
        looper.ForLoop(
            0,
            end,
            _ =>
            {
                lock (threads)
                    threads.Add(Environment.CurrentManagedThreadId);
            }
        );

        Assert.Equal(workers, workerThreads.Count);
        // A worker may end up with no index, so the threads seen need only be a subset of the
        // workers and the caller.
        Assert.Subset(new HashSet<int>(workerThreads) { Environment.CurrentManagedThreadId }, threads);
    }

    [Fact]
    public void The_caller_takes_a_share_so_one_worker_makes_two_threads()
    {
        using var looper = Looper(1);
        using var both = new Barrier(2);
        var met = new bool[2];
        // Each body waits for the other. If one thread ran both indices, the first wait would time
        // out after 20 seconds and leave false.
        looper.ForLoop(0, 2, i => met[i] = both.SignalAndWait(TimeSpan.FromSeconds(20)));
        Assert.Equal([true, true], met);
    }

    [Fact]
    public void Appends_from_four_threads_lose_nothing_and_keep_each_threads_order()
    {
        const int Items = 100_000;
        var deque = new ConcurrentDeque<(int Producer, int Number)>(0);
        using var looper = Looper(4);
        looper.ForLoop(
            0,
            4,
            producer =>
            {
                for (var i = 0; i < Items; i++)
                    deque.Enqueue((producer, i));
            }
        );

        var next = new int[4];
        // This way of dequeuing relies on the loop having ended, which leaves one thread using the
        // deque. Each producer's numbers must come as 0, 1, 2 and so on; a loss at the tail shows
        // only in the final counts.
        while (deque.TryUnsafeDequeueFirst(out var item))
            Assert.Equal(next[item.Producer]++, item.Number);
        Assert.All(next, count => Assert.Equal(Items, count));
    }

    [Fact]
    public async Task Removing_a_worker_while_another_thread_disposes_the_looper_stops_each_worker_once()
    {
        for (var round = 0; round < 20; round++)
        {
            var looper = Looper(4);
            using var start = new Barrier(2);
            // The barrier lets both calls start together. Either may win, so RemoveThread must
            // also return quietly on a looper already disposed: an exception would come out of
            // WhenAll.
            Task Race(Action action) =>
                Task.Factory.StartNew(
                    () =>
                    {
                        start.SignalAndWait();
                        action();
                    },
                    TaskCreationOptions.LongRunning
                );

            await Task.WhenAll(Race(looper.RemoveThread), Race(looper.Dispose)).WaitAsync(TimeSpan.FromMinutes(1));
            Assert.Equal(0, looper.ThreadCount);
        }
    }

    [Fact]
    public void A_disposed_looper_refuses_a_new_worker_and_runs_loops_on_the_caller()
    {
        var looper = Looper(2);
        looper.Dispose();
        Assert.Throws<ObjectDisposedException>(() => looper.AddThread());
        Assert.Equal(0, looper.ThreadCount);
        var caller = Environment.CurrentManagedThreadId;
        looper.ForLoop(0, 3, _ => Assert.Equal(caller, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void A_looper_that_nobody_disposes_ends_its_threads_once_unreachable()
    {
        // Only the thread objects come back, so nothing here keeps the looper reachable.
        // Finalization has to end the threads, and that may take several attempts.
        var threads = StartAndForget(workers: 3);
        for (var attempt = 0; attempt < 20 && threads.Any(thread => thread.IsAlive); attempt++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            threads.ForEach(thread => thread.Join(TimeSpan.FromMilliseconds(100)));
        }
        Assert.All(threads, thread => Assert.False(thread.IsAlive));
    }

    /// <summary>
    /// Inlining would put the looper into the caller's frame, where it could stay reachable during
    /// the collections. For the same reason the start action captures the list and not the looper.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<Thread> StartAndForget(int workers)
    {
        List<Thread> threads = [];
        var looper = new ParallelLooper();
        for (var i = 0; i < workers; i++)
        {
            looper.AddThread(() =>
            {
                lock (threads)
                    threads.Add(Thread.CurrentThread);
            });
        }
        var sum = 0;
        looper.ForLoop(0, 100, i => Interlocked.Add(ref sum, i));
        Assert.Equal((4950, workers), (sum, threads.Count));
        return threads;
    }

    [Fact]
    public async Task Loops_from_two_threads_take_turns_and_a_loop_inside_a_body_runs_on_its_worker()
    {
        // Disposed only after success: a worker stuck in a hang would never join.
        var looper = Looper(4);
        using var start = new Barrier(2);
        Task<long> Sums() =>
            Task.Factory.StartNew(
                () =>
                {
                    start.SignalAndWait();
                    long total = 0;
                    for (var round = 0; round < 300; round++)
                    {
                        var runs = new int[1000];
                        looper.ForLoop(0, runs.Length, i => Interlocked.Increment(ref runs[i]));
                        Assert.All(runs, count => Assert.Equal(1, count));
                        // The inner loop starts while the outer one occupies the looper, so it
                        // must run in place rather than wait its turn. Here i * 10 + j takes the
                        // values 0 to 39, which add 780 per round.
                        looper.ForLoop(0, 4, i => looper.ForLoop(0, 10, j => Interlocked.Add(ref total, i * 10 + j)));
                    }
                    return total;
                },
                TaskCreationOptions.LongRunning
            );

        var sums = await Task.WhenAll(Sums(), Sums()).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal([300L * 780, 300L * 780], sums);
        looper.Dispose();
    }

    public static TheoryData<string> Changes => ["add", "remove", "dispose"];

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task A_body_that_changes_its_loopers_threads_is_refused_on_every_thread(string change)
    {
        // On a worker the change would wait for the loop, which waits for that worker; on the caller it would pull
        // the threads out from under the loop. Either way the body runs on, so the loop surfaces the refusal.
        var looper = Looper(3);
        // Three workers and the caller must all arrive, so each thread holds one of the four
        // indices and tries the change itself.
        using var everyThread = new Barrier(4);
        Action act = change switch
        {
            "add" => looper.AddThread,
            "remove" => looper.RemoveThread,
            _ => looper.Dispose,
        };
        var refused = 0;
        await OnItsOwnThread(() =>
                Assert.Throws<InvalidOperationException>(() =>
                    looper.ForLoop(
                        0,
                        4,
                        _ =>
                        {
                            everyThread.SignalAndWait(TimeSpan.FromSeconds(20));
                            try
                            {
                                act();
                            }
                            catch (InvalidOperationException)
                            {
                                Interlocked.Increment(ref refused);
                                throw;
                            }
                        }
                    )
                )
            )
            .WaitAsync(TimeSpan.FromMinutes(1));

        // Four refusals show that the caller was refused like the workers, and three workers
        // remain, so a refused change leaves the looper as it was.
        Assert.Equal((4, 3), (refused, looper.ThreadCount));
        RunsEachIndexOnce(looper, 100);
        looper.Dispose();
    }

    /// <summary>
    /// The count leaves out the calling thread, which takes part in loops too. Whoever calls this
    /// disposes the looper.
    /// </summary>
    private static ParallelLooper Looper(int workers)
    {
        var looper = new ParallelLooper();
        for (var i = 0; i < workers; i++)
            looper.AddThread();
        return looper;
    }
}
