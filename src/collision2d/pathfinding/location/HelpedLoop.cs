using System.Runtime.ExceptionServices;

namespace Kelvane.Collision2D.PathFinding.Location;

/// <summary>
/// Runs a body once for each index of [0, count) on the calling thread, with free thread-pool threads helping.
/// </summary>
/// <remarks>
/// The caller takes indices like any helper and waits only for those that a helper has already taken, never for a
/// helper to start. So a busy or blocked pool, or the task scheduler that the caller runs under, can slow the loop to
/// the caller's own pace but cannot hold it up. The first exception of the body is rethrown as it was thrown.
/// </remarks>
internal sealed class HelpedLoop : IThreadPoolWorkItem
{
    private readonly Action<int> _body;
    private readonly int _count;
    private readonly ManualResetEventSlim _finished = new();
    private int _taken = -1;
    private int _unfinished;
    private ExceptionDispatchInfo? _failure;

    private HelpedLoop(int count, Action<int> body) => (_count, _unfinished, _body) = (count, count, body);

    public static void Run(int count, Action<int> body)
    {
        if (count <= 0)
            return;
        var loop = new HelpedLoop(count, body);
        var helpers = Math.Min(Environment.ProcessorCount, count) - 1;
        for (var i = 0; i < helpers; i++)
            ThreadPool.UnsafeQueueUserWorkItem(loop, preferLocal: false);
        loop.Execute();
        loop._finished.Wait();
        loop._failure?.Throw();
    }

    /// <summary>Takes indices until none is left.</summary>
    public void Execute()
    {
        for (var index = Interlocked.Increment(ref _taken); index < _count; index = Interlocked.Increment(ref _taken))
        {
            try
            {
                if (Volatile.Read(ref _failure) is null)
                    _body(index);
            }
            catch (Exception exception)
            {
                Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(exception), null);
            }
            finally
            {
                if (Interlocked.Decrement(ref _unfinished) == 0)
                    _finished.Set();
            }
        }
    }
}
