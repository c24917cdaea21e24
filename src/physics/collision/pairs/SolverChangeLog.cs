namespace Kelvane.Physics.Collision.Pairs;

/// <summary>
/// Holds back the solver changes that pairs ask for, to carry them out later in their order: those of one pair updated
/// on a worker, or those of all the pairs that one thread changes while it collects them.
/// </summary>
internal sealed class SolverChangeLog
{
    [ThreadStatic]
    private static SolverChangeLog? collecting;

    private readonly RawList<(NarrowPhase NarrowPhase, SolverUpdateableChange Change)> changes = new();

    /// <summary>The log that takes this thread's changes, if any.</summary>
    internal static SolverChangeLog? Collecting => collecting;

    /// <summary>Makes this log take the thread's changes until the scope ends.</summary>
    public Scope Collect()
    {
        collecting = this;
        return new();
    }

    public bool IsEmpty => changes.Count == 0;

    public void Add(NarrowPhase narrowPhase, SolverUpdateableChange change) => changes.Add((narrowPhase, change));

    /// <summary>Carries out the changes in the order in which they came, and forgets them.</summary>
    public void Apply()
    {
        try
        {
            for (int i = 0; i < changes.Count; i++)
                changes.Elements[i].NarrowPhase.ChangeSolver(changes.Elements[i].Change);
        }
        finally
        {
            changes.Clear();
        }
    }

    public void Clear() => changes.Clear();

    public readonly struct Scope : IDisposable
    {
        public void Dispose() => collecting = null;
    }
}
