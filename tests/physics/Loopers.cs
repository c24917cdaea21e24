using System.Runtime.ExceptionServices;

namespace Kelvane.Physics.Tests;

/// <summary>
/// Loopers that each run every index exactly once, as any legal looper does, but in other orders and on other
/// threads than the project's own. None of them may change a bit of the simulation.
/// </summary>
internal static class Loopers
{
    /// <summary>The names of <see cref="Create"/>, one of each kind.</summary>
    public static readonly string[] Names =
    [
        "forward on the caller, claiming 2",
        "forward on the caller, claiming 4",
        "forward on the caller, claiming 8",
        "last first on the caller, claiming 4",
        "shuffled by seed 1, claiming 4",
        "shuffled by seed 2, claiming 3",
        "forward on another thread, claiming 4",
        "side by side on 4 threads",
        "workers 3",
        "workers 8",
    ];

    public static TheoryData<string> EachName => [.. Names];

    /// <summary>A looper of the named kind; dispose it if it is disposable.</summary>
    public static IParallelLooper Create(string name)
    {
        var words = name.Split(' ');
        var number = words.Select(word => int.TryParse(word.TrimEnd(','), out var n) ? n : 0).Last(n => n > 0);
        return words[0] switch
        {
            "forward" when words[2] == "another" => new OnAnotherThread(number),
            "forward" => new Forward(number),
            "last" => new InOrder(number, (begin, end) => [.. Enumerable.Range(begin, end - begin).Reverse()]),
            "shuffled" => Shuffled(seed: int.Parse(words[3].TrimEnd(',')), number),
            "side" => new SideBySide(number),
            _ => Workers(number),
        };
    }

    /// <summary>No looper for "none", else <see cref="Create"/>'s looper of that name.</summary>
    public static IParallelLooper? CreateOrNone(string name) => name == "none" ? null : Create(name);

    public static ParallelLooper Workers(int threads)
    {
        var looper = new ParallelLooper();
        for (var i = 0; i < threads; i++)
            looper.AddThread();
        return looper;
    }

    private static InOrder Shuffled(int seed, int threads)
    {
        var random = new Random(seed);
        return new InOrder(
            threads,
            (begin, end) =>
            {
                var order = Enumerable.Range(begin, end - begin).ToArray();
                random.Shuffle(order);
                return order;
            }
        );
    }

    /// <summary>Claims some threads, but runs every index forward on the caller, allocating nothing.</summary>
    private sealed class Forward(int threads) : IParallelLooper
    {
        public int ThreadCount => threads;

        public void ForLoop(int startIndex, int endIndex, Action<int> loopBody)
        {
            for (var i = startIndex; i < endIndex; i++)
                loopBody(i);
        }
    }

    /// <summary>Claims some threads, but runs every index on the caller in the order given.</summary>
    private sealed class InOrder(int threads, Func<int, int, int[]> order) : IParallelLooper
    {
        public int ThreadCount => threads;

        public void ForLoop(int startIndex, int endIndex, Action<int> loopBody)
        {
            foreach (var i in order(startIndex, endIndex))
                loopBody(i);
        }
    }

    /// <summary>Runs every index forward, on a thread that is not the caller's.</summary>
    private sealed class OnAnotherThread(int threads) : IParallelLooper
    {
        public int ThreadCount => threads;

        public void ForLoop(int startIndex, int endIndex, Action<int> loopBody)
        {
            Exception? failure = null;
            var thread = new Thread(() =>
            {
                try
                {
                    for (var i = startIndex; i < endIndex; i++)
                        loopBody(i);
                }
                catch (Exception exception)
                {
                    failure = exception;
                }
            });
            thread.Start();
            thread.Join();
            if (failure is not null)
                throw failure;
        }
    }

    /// <summary>Runs indices at the same time on the runtime's thread pool, one at a time each.</summary>
    private sealed class SideBySide(int threads) : IParallelLooper
    {
        public int ThreadCount => threads;

        public void ForLoop(int startIndex, int endIndex, Action<int> loopBody)
        {
            try
            {
                Parallel.For(
                    startIndex,
                    endIndex,
                    new ParallelOptions { MaxDegreeOfParallelism = threads },
                    i => loopBody(i)
                );
            }
            catch (AggregateException failures)
            {
                ExceptionDispatchInfo.Capture(failures.InnerExceptions[0]).Throw();
            }
        }
    }
}
