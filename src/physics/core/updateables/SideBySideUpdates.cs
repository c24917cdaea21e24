using Kelvane.Physics.Collision.Pairs;

namespace Kelvane.Physics.Core.Updateables;

/// <summary>Runs split updateables side by side, with the bits of running them one after another.</summary>
/// <remarks>
/// Updateables that claim a common entity or island form a cluster, whose first parts run in list order on one thread.
/// The clusters cannot see each other's first parts: those reach nothing that another cluster claims, and the second
/// parts, which might, run only after all of them, in list order, each after the solver changes of its first part. On
/// one thread each second part runs straight after its first; the first parts of other clusters that come later cannot
/// see it either, since it changes only the solver, the islands of its claims and the updateable itself. Nor can those
/// of its own cluster, unless it wakes an island that they read: a step in which a cluster of more than one claims a
/// sleeping island runs them all in order.
/// <para>
/// The claims are made side by side too. Which updateables end in one cluster does not depend on the order of the
/// claims, nor does the order within a cluster, which is that of the list.
/// </para>
/// </remarks>
internal sealed class SideBySideUpdates
{
    // A claim holds the plan's stamp above the index of the claimant. A stamp is never 0, so that no index that the
    // solver's batches leave in an entity's claim looks like one, and positive, so that no claim looks to them like
    // an index of theirs.
    private const int IndexBits = 24;
    private const int IndexMask = (1 << IndexBits) - 1;
    private const int Stamps = 127;

    // The plans of every instance take the stamps in turn. A claim that a plan 127 plans back left, and nothing has
    // overwritten since, may be taken for one of this plan's: that joins two clusters, which only costs time.
    private static int lastPlan;

    // A union-find forest over the updateables, in which a parent never comes after its child.
    private readonly RawList<int> parents = new();
    private readonly RawList<ISplitUpdateable> updateables = new();
    private readonly RawList<int> ends = new();
    private readonly RawList<int> order = new();
    private readonly RawList<SolverChangeLog> logs = new();

    // Whether each must run on the caller; then whether each second part has work.
    private readonly RawList<bool> sharing = new();

    // Whether each first part asked anything of the solver. With the flags above, the caller then visits only the
    // updateables that left it work, rather than every one of them, last touched by other threads.
    private readonly RawList<bool> logged = new();
    private readonly Action<int> updateCluster;
    private readonly Action<int> claim;
    private int stamp;
    private bool anyAsleep;
    private Fix64 dt;

    public SideBySideUpdates()
    {
        updateCluster = UpdateCluster;
        claim = Claim;
    }

    /// <summary>
    /// Claims an entity and its island for an updateable; none of a kinematic entity is ever written. Safe from any
    /// thread during the plan.
    /// </summary>
    public void Claim(Entity? entity, int index)
    {
        if (entity is not { isDynamic: true })
            return;
        Claim(ref entity.claim, index);
        if (entity.activityInformation.SimulationIsland is { } island)
        {
            Claim(ref island.updateClaim, index);
            if (!island.isActive)
                anyAsleep = true;
        }
    }

    /// <summary>
    /// Runs the updateables that are updating, every one of which must be split, on the looper. False, having run
    /// none, if they are not all split or would not spread over two threads.
    /// </summary>
    public bool Update<T>(List<T> all, IParallelLooper looper, Fix64 updateDt)
        where T : class, ISpaceUpdateable
    {
        if (!Plan(all, looper))
            return false;
        dt = updateDt;
        var applied = false;
        try
        {
            looper.ForLoop(1, ends.Count, updateCluster);
            UpdateCluster(0);
            for (int i = 0; i < updateables.Count; i++)
            {
                if (logged.Elements[i])
                    logs.Elements[i].Apply();
                if (sharing.Elements[i])
                    updateables.Elements[i].UpdateShared(dt);
            }
            applied = true;
        }
        finally
        {
            // Each log that was applied is empty again; after a failure, the rest may not be.
            for (int i = 0; !applied && i < updateables.Count; i++)
                logs.Elements[i].Clear();
            updateables.Clear();
        }
        return true;
    }

    private bool Plan<T>(List<T> all, IParallelLooper looper)
        where T : class, ISpaceUpdateable
    {
        updateables.Clear();
        anyAsleep = false;
        if (all.Count < 2 || all.Count > IndexMask)
            return false;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not ISplitUpdateable split)
                return false;
            if (all[i].IsUpdating)
                updateables.Add(split);
        }
        var parent = SolverBatches.Resize(parents, updateables.Count);
        for (int i = 0; i < parent.Length; i++)
            parent[i] = i;
        while (logs.Count < updateables.Count)
            logs.Add(new());
        SolverBatches.Resize(sharing, updateables.Count);
        SolverBatches.Resize(logged, updateables.Count);
        stamp = ((int)((uint)Interlocked.Increment(ref lastPlan) % Stamps) + 1) << IndexBits;
        looper.ForLoop(0, updateables.Count, claim);
        int onCaller = -1;
        for (int i = 0; i < updateables.Count; i++)
        {
            if (sharing.Elements[i])
                onCaller = onCaller < 0 ? i : Unite(onCaller, i);
            sharing.Elements[i] = false;
        }
        return Cluster(onCaller) >= 2 && !(anyAsleep && AnyClusterOfMany());
    }

    private void Claim(int index) => sharing.Elements[index] = !updateables.Elements[index].Claim(this, index);

    /// <summary>Makes the updateable the claimant if the plan has none yet, or else joins it to the claimant.</summary>
    private void Claim(ref int claimed, int index)
    {
        while (true)
        {
            int seen = Volatile.Read(ref claimed);
            int claimant = seen & IndexMask;
            if ((seen & ~IndexMask) == stamp && claimant < updateables.Count)
            {
                Unite(claimant, index);
                return;
            }
            if (Interlocked.CompareExchange(ref claimed, stamp | index, seen) == seen)
                return;
        }
    }

    private int Unite(int a, int b) => IndexForest.UniteConcurrently(parents.Elements, a, b);

    /// <summary>
    /// Lists the updateables cluster by cluster, in list order within each, and returns the number of clusters that
    /// may run side by side. Cluster 0 holds those that must run on the caller, and may be empty.
    /// </summary>
    private int Cluster(int onCaller)
    {
        var clusterOf = parents.Elements.AsSpan(0, parents.Count);
        int callerRoot = onCaller < 0 ? -1 : IndexForest.Root(clusterOf, onCaller);
        int clusters = 1;
        var next = SolverBatches.Resize(ends, clusterOf.Length + 1);
        next.Clear();
        for (int i = 0; i < clusterOf.Length; i++)
        {
            if (clusterOf[i] != i)
                clusterOf[i] = clusterOf[clusterOf[i]];
            else
                clusterOf[i] = i == callerRoot ? 0 : clusters++;
            next[clusterOf[i]]++;
        }
        for (int cluster = 0, start = 0; cluster < clusters; cluster++)
            (next[cluster], start) = (start, start + next[cluster]);
        var listed = SolverBatches.Resize(order, clusterOf.Length);
        for (int i = 0; i < clusterOf.Length; i++)
            listed[next[clusterOf[i]]++] = i;

        // Each cluster's entry has moved on to its end.
        SolverBatches.Resize(ends, clusters);
        return clusters - 1;
    }

    // The second part of one may wake what the first part of a later one in its cluster reads.
    private bool AnyClusterOfMany()
    {
        for (int cluster = 0; cluster < ends.Count; cluster++)
        {
            var range = ClusterRange(cluster);
            if (range.End.Value - range.Start.Value > 1)
                return true;
        }
        return false;
    }

    /// <summary>Runs the first parts of a cluster in list order, holding back what they ask of the solver.</summary>
    private void UpdateCluster(int cluster)
    {
        var range = ClusterRange(cluster);
        for (int i = range.Start.Value; i < range.End.Value; i++)
        {
            int index = order.Elements[i];
            var log = logs.Elements[index];
            using (log.Collect())
                sharing.Elements[index] = updateables.Elements[index].UpdateClaimed(dt);
            logged.Elements[index] = !log.IsEmpty;
        }
    }

    private Range ClusterRange(int cluster) => (cluster == 0 ? 0 : ends.Elements[cluster - 1])..ends.Elements[cluster];
}
