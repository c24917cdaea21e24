namespace Kelvane.Containers.Threading;

/// <summary>Spreads a loop over worker threads. The order of the calls depends on timing: not for lockstep.</summary>
public interface IParallelLooper
{
    int ThreadCount { get; }

    /// <summary>Runs the body for every index in [startIndex, endIndex) and returns when all calls are done.</summary>
    void ForLoop(int startIndex, int endIndex, Action<int> loopBody);
}
