namespace Kelvane.Physics.Core.Constraints;

/// <summary>Sorts a step's constraints into batches that share no dynamic entity.</summary>
/// <remarks>
/// One batch cannot affect another, so finishing each before the next gives the same bits as passes over them all,
/// and a batch stays in the processor's cache for all of its passes. Only contacts are set apart like this. Other
/// constraints may be a game's own and may notice the order of their calls, so they all go into the first batch.
/// </remarks>
internal sealed class SolverBatches
{
    private const int None = -1;

    // A union-find forest over the solver's indices, in which a parent never comes after its child.
    private readonly RawList<int> parents = new();

    // The first constraint that was found to act on each entity.
    private readonly RawList<(Entity Entity, int Constraint)> claims = new();
    private readonly RawList<int> ends = new();
    private readonly RawList<int> listOrder = new();
    private readonly RawList<int> visitingOrder = new();
    private int firstOrdered;

    public int Count => ends.Count;

    /// <summary>The solver's indices, batch by batch and ascending within each.</summary>
    public ReadOnlySpan<int> ListOrder => listOrder.Elements.AsSpan(0, listOrder.Count);

    /// <summary>The same, with each batch in the order of the permutation. The caller may overwrite them.</summary>
    public Span<int> VisitingOrder => visitingOrder.Elements.AsSpan(0, visitingOrder.Count);

    /// <summary>Where a batch lies in both orders.</summary>
    public Range this[int batch] => (batch == 0 ? 0 : ends.Elements[batch - 1])..ends.Elements[batch];

    public void Sort(RawList<SolverUpdateable> constraints, PermutationMapper permutation)
    {
        int count = constraints.Count;
        ends.Count = 0;
        if (count == 0)
            return;
        Link(constraints);
        var batchOf = NumberBatches();

        // The mapping is (offset + prime·i) mod count: a fixed stride, and the same order in every pass.
        int first = permutation.GetMappedIndex(0, count);
        int stride = (permutation.GetMappedIndex(1, count) - first + count) % count;
        Deal(batchOf, 0, 1, Resize(listOrder, count));
        Deal(batchOf, first, stride, Resize(visitingOrder, count));
    }

    /// <summary>Puts a constraint with all others that act on the entity. None changes a kinematic one.</summary>
    public void Share(Entity? entity, int index)
    {
        if (entity is not { isDynamic: true })
            return;

        // A claim left from an earlier step points past the end, or at another entity.
        if (entity.solverClaim < claims.Count && ReferenceEquals(claims.Elements[entity.solverClaim].Entity, entity))
        {
            Unite(claims.Elements[entity.solverClaim].Constraint, index);
            return;
        }
        entity.solverClaim = claims.Count;
        claims.Add((entity, index));
    }

    /// <summary>Puts a constraint with all others whose calls must keep their order.</summary>
    public void KeepInOrder(int index)
    {
        if (firstOrdered == None)
            firstOrdered = index;
        Unite(firstOrdered, index);
    }

    private static Span<int> Resize(RawList<int> list, int count)
    {
        if (list.Capacity < count)
            list.Capacity = 2 * count;
        list.Count = count;
        return list.Elements.AsSpan(0, count);
    }

    private void Link(RawList<SolverUpdateable> constraints)
    {
        firstOrdered = None;
        var parent = Resize(parents, constraints.Count);
        for (int i = 0; i < parent.Length; i++)
        {
            if (i + 8 < parent.Length)
                CacheHint.Prefetch(constraints.Elements[i + 8], lines: 3);
            parent[i] = i;
            constraints.Elements[i].JoinBatch(this, i);
        }
        claims.Clear();
    }

    private void Unite(int a, int b)
    {
        (a, b) = (Root(a), Root(b));
        parents.Elements[Math.Max(a, b)] = Math.Min(a, b);
    }

    private int Root(int index)
    {
        var parent = parents.Elements;
        while (parent[index] != index)
        {
            parent[index] = parent[parent[index]];
            index = parent[index];
        }
        return index;
    }

    /// <summary>Overwrites each parent with the number of its batch.</summary>
    private Span<int> NumberBatches()
    {
        int orderedRoot = firstOrdered == None ? None : Root(firstOrdered);
        var batchOf = parents.Elements.AsSpan(0, parents.Count);
        int batchCount = 1;
        for (int i = 0; i < batchOf.Length; i++)
        {
            if (batchOf[i] != i)
                batchOf[i] = batchOf[batchOf[i]];
            else
                batchOf[i] = i == orderedRoot ? 0 : batchCount++;
        }
        Resize(ends, batchCount);
        return batchOf;
    }

    /// <summary>A counting sort by batch, of the indices that a stride visits. It leaves the batches' ends.</summary>
    private void Deal(ReadOnlySpan<int> batchOf, int index, int stride, Span<int> order)
    {
        var next = ends.Elements.AsSpan(0, ends.Count);
        next.Clear();
        foreach (int batch in batchOf)
            next[batch]++;
        for (int batch = 0, start = 0; batch < next.Length; batch++)
            (next[batch], start) = (start, start + next[batch]);

        for (int i = 0; i < batchOf.Length; i++)
        {
            order[next[batchOf[index]]++] = index;
            index += stride;
            if (index >= batchOf.Length)
                index -= batchOf.Length;
        }
    }
}
