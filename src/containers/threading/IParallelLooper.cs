namespace Kelvane.Containers.Threading;

/// <summary>Spreads a loop over worker threads. The calls come in any order, so none may depend on another.</summary>
public interface IParallelLooper
{
    int ThreadCount { get; }

    /// <summary>Runs the body for every index in [startIndex, endIndex) and returns when all calls are done.</summary>
    void ForLoop(int startIndex, int endIndex, Action<int> loopBody);
}
