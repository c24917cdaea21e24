namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A pool of one kind of pair handler, shared by every space.</summary>
public abstract class NarrowPhasePairFactory
{
    /// <summary>Whether an empty pool makes a new handler. If not, it throws.</summary>
    public bool AllowOnDemandConstruction { get; set; } = true;

    /// <summary>The number of ready handlers. Setting it makes or drops handlers.</summary>
    public abstract int Count { get; set; }

    public abstract NarrowPhasePair GetNarrowPhasePair();

    public abstract void GiveBack(NarrowPhasePair pair);

    public abstract void Clear();

    public void EnsureCount(int minimumCount)
    {
        if (Count < minimumCount)
            Count = minimumCount;
    }

    public void CapCount(int maximumCount)
    {
        if (Count > maximumCount)
            Count = maximumCount;
    }
}

/// <inheritdoc/>
public class NarrowPhasePairFactory<T> : NarrowPhasePairFactory
    where T : NarrowPhasePair, new()
{
    private readonly LockingResourcePool<T> pool = new();

    public override int Count
    {
        get => pool.Count;
        set => pool.Initialize(value);
    }

    public override NarrowPhasePair GetNarrowPhasePair()
    {
        if (!AllowOnDemandConstruction && pool.Count == 0)
            throw new InvalidOperationException(
                "Cannot request additional resources from this factory; it is exhausted.  Consider specifying a "
                    + "greater number of initial resources or setting AllowOnDemandConstruction to true."
            );
        var pair = pool.Take();
        pair.NeedsUpdate = true;
        return pair;
    }

    public override void GiveBack(NarrowPhasePair pair)
    {
        var handler = (T)pair;
        handler.NarrowPhase = null;
        pool.GiveBack(handler);
    }

    public override void Clear() => pool.Clear();
}
