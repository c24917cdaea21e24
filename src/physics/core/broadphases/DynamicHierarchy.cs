using System.Numerics;

namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>
/// The default broad phase: a tree of boxes that is refitted in every step and rebuilt where it has sagged.
/// </summary>
public class DynamicHierarchy : BroadPhase
{
    /// <summary>
    /// A subtree is rebuilt once its volume has grown by this factor since it was built. Process-wide.
    /// </summary>
    public static Fix64 MaximumVolumeScale = (Fix64)1.4m;

    internal readonly HierarchyTree tree = new();
    private readonly RawList<int> multithreadingSourceNodes = new(4);
    private readonly RawList<RawList<int>> overgrownNodes = new();
    private readonly RawList<NodePair> multithreadingSourceOverlaps = new(10);
    private readonly OverlapSlots overlapSlots = new();
    private readonly Action<int> multithreadedRefit;
    private readonly Action<int> multithreadedOverlap;

    public DynamicHierarchy()
    {
        multithreadedRefit = i => tree.Refit(multithreadingSourceNodes.Elements[i], overgrownNodes.Elements[i]);
        multithreadedOverlap = i => tree.FindOverlaps(multithreadingSourceOverlaps.Elements[i], this, overlapSlots[i]);
        QueryAccelerator = new DynamicHierarchyQueryAccelerator(this);
    }

    public DynamicHierarchy(IParallelLooper? parallelLooper)
        : this() => UseLooper(parallelLooper);

    private NodePair WholeTree => new(tree.Root, tree.Root);

    public override void Add(BroadPhaseEntry entry)
    {
        base.Add(entry);
        if (HierarchyTree.VolumeOf(entry.boundingBox) == Fix64.Zero)
            entry.UpdateBoundingBox();
        tree.Insert(entry);
    }

    public override void Remove(BroadPhaseEntry entry)
    {
        if (!RemoveFast(entry) && !RemoveBrute(entry))
            throw new InvalidOperationException("Entry not present in the hierarchy.");
    }

    public void SingleThreadedRefitPhase()
    {
        if (tree.Root != HierarchyTree.None)
            tree.Refit(tree.Root);
    }

    public void SingleThreadedOverlapPhase()
    {
        if (tree.HasInternalRoot)
            tree.FindOverlaps(WholeTree, this, Overlaps);
    }

    /// <summary>
    /// The depth at which the tree is cut into tasks, deep enough to keep the looper's threads evenly busy.
    /// </summary>
    public int GetSplitDepth()
    {
        var threads = ParallelLooper?.ThreadCount ?? 1;
        var offset = threads switch
        {
            <= 3 => 2,
            4 => 1,
            _ => BitOperations.IsPow2(threads) ? 0 : 2,
        };
        return offset + BitOperations.Log2(BitOperations.RoundUpToPowerOf2((uint)threads));
    }

    public void MultithreadedRefitPhase(int splitDepth)
    {
        if (splitDepth <= 0 || !tree.HasInternalRoot)
        {
            SingleThreadedRefitPhase();
            return;
        }
        tree.CollectRefitRoots(tree.Root, splitDepth, multithreadingSourceNodes);
        var tasks = multithreadingSourceNodes.Count;
        while (overgrownNodes.Count < tasks)
            overgrownNodes.Add(new());
        for (var i = 0; i < tasks; i++)
            overgrownNodes.Elements[i].Clear();
        RunTasks(multithreadingSourceNodes, multithreadedRefit);

        // In the order of the walk of one thread, which draws on the pool in that order.
        for (var i = 0; i < tasks; i++)
        {
            var overgrown = overgrownNodes.Elements[i];
            for (var j = 0; j < overgrown.Count; j++)
                tree.Rebuild(overgrown.Elements[j]);
        }
        tree.PostRefit(tree.Root, splitDepth);
    }

    public void MultithreadedOverlapPhase(int splitDepth)
    {
        if (splitDepth <= 0 || !tree.HasInternalRoot)
        {
            SingleThreadedOverlapPhase();
            return;
        }
        tree.CollectOverlapRoots(WholeTree, splitDepth, multithreadingSourceOverlaps);
        overlapSlots.Prepare(multithreadingSourceOverlaps.Count);
        RunTasks(multithreadingSourceOverlaps, multithreadedOverlap);
        overlapSlots.JoinInto(Overlaps);
    }

    /// <summary>
    /// Rebuilds the whole tree now. This changes the order of the overlaps, so every peer must do the same.
    /// </summary>
    public void ForceRebuild()
    {
        if (tree.HasInternalRoot)
            tree.Rebuild(tree.Root);
    }

    /// <summary>The summed volume of all nodes relative to that of the root. Lower is better.</summary>
    public Fix64 MeasureCostMetric()
    {
        var volumes = tree.Describe().Select(node => HierarchyTree.VolumeOf(node.Box)).ToList();
        if (volumes.Count == 0 || volumes[0] < F64.C1em9)
            return Fix64.Zero;
        return volumes.Aggregate((sum, volume) => sum + volume) / volumes[0];
    }

    /// <summary>Appends the depth of every leaf.</summary>
    internal void Analyze(List<int> depths, out int nodeCount)
    {
        nodeCount = 0;
        foreach (var (_, depth, isLeaf, _) in tree.Describe())
        {
            nodeCount++;
            if (isLeaf)
                depths.Add(depth);
        }
    }

    /// <summary>Searches only where the entry's box is now.</summary>
    internal bool RemoveFast(BroadPhaseEntry entry) => TryRemove(entry, onlyNearItsBox: true);

    internal bool RemoveBrute(BroadPhaseEntry entry) => TryRemove(entry, onlyNearItsBox: false);

    protected override void UpdateSingleThreaded()
    {
        lock (Locker)
        {
            Overlaps.Clear();
            SingleThreadedRefitPhase();
            SingleThreadedOverlapPhase();
        }
    }

    protected override void UpdateMultithreaded()
    {
        lock (Locker)
        {
            Overlaps.Clear();
            var splitDepth = GetSplitDepth();
            MultithreadedRefitPhase(splitDepth);
            MultithreadedOverlapPhase(splitDepth);
        }
    }

    private bool TryRemove(BroadPhaseEntry entry, bool onlyNearItsBox)
    {
        if (!tree.Remove(entry, onlyNearItsBox))
            return false;
        base.Remove(entry);
        return true;
    }

    private void RunTasks<T>(RawList<T> tasks, Action<int> body)
    {
        try
        {
            ParallelLooper!.ForLoop(0, tasks.Count, body);
        }
        finally
        {
            tasks.Clear();
        }
    }
}
