namespace Kelvane.Containers.Threading;

/// <summary>Spreads a loop over worker threads. The calls come in any order, so none may depend on another.</summary>
public interface IParallelLooper
{
    /// <summary>The worker threads that loops are spread over. Below 2, a space steps on its own thread.</summary>
    int ThreadCount { get; }

    /// <summary>Runs the body for every index in [startIndex, endIndex) and returns when all calls are done.</summary>
    void ForLoop(int startIndex, int endIndex, Action<int> loopBody);
}
