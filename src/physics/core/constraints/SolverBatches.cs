namespace Kelvane.Physics.Core.Constraints;

/// <summary>Sorts a step's constraints into batches that share no dynamic entity.</summary>
/// <remarks>
/// One batch cannot affect another, so finishing each before the next gives the same bits as passes over them all,
/// and a batch stays in the processor's cache for all of its passes. A constraint of this library reads and writes its
/// own members and the velocities of the dynamic entities that it names, and only reads anything else, so it needs the
/// company only of those that share such an entity. A game's own constraint may touch any entity, even a kinematic one,
/// so a step that has one has a single batch.
/// </remarks>
internal sealed partial class SolverBatches
{
    private const int None = -1;

    // In place of the first entity of a constraint that acts on more than two dynamic entities.
    private const int Many = -2;

    // A union-find forest over the solver's indices, in which a parent never comes after its child.
    private readonly RawList<int> parents = new();

    // The first constraint that was found to act on each entity.
    private readonly RawList<(Entity Entity, int Constraint)> claims = new();

    // For each constraint, the numbers of the first two dynamic entities that it acts on, and the place of the first.
    private readonly RawList<(int A, int B)> entityClaims = new();
    private readonly RawList<FixVector3> places = new();
    private readonly RawList<int> ends = new();
    private readonly RawList<int> listOrder = new();
    private readonly RawList<int> visitingOrder = new();
    private readonly BatchEntities gathered = new();
    private readonly BatchEntities handing;
    private bool anyCustom;
    private bool noting;
    private int entityCount;

    public SolverBatches() => handing = new(this);

    public int Count => ends.Count;

    /// <summary>The number of dynamic entities that the step's constraints act on. Only after a sort for workers.</summary>
    public int EntityCount
    {
        get
        {
            NumberEntities();
            return entityCount;
        }
    }

    /// <summary>The solver's indices, batch by batch and ascending within each.</summary>
    public ReadOnlySpan<int> ListOrder => listOrder.Elements.AsSpan(0, listOrder.Count);

    /// <summary>The same, with each batch in the order of the permutation. The caller may overwrite them.</summary>
    public Span<int> VisitingOrder => visitingOrder.Elements.AsSpan(0, visitingOrder.Count);

    /// <summary>Where a batch lies in both orders.</summary>
    public Range this[int batch] => (batch == 0 ? 0 : ends.Elements[batch - 1])..ends.Elements[batch];

    /// <summary>
    /// The numbers below <see cref="EntityCount"/> of the dynamic entities that a constraint acts on, -1 in place of
    /// each one that it lacks. Null if it acts on more than two. Only after a sort for workers.
    /// </summary>
    /// <remarks>
    /// The entities are numbered in the order in which the constraints, in list order, first name them. The list must
    /// not have changed since the sort.
    /// </remarks>
    public (int A, int B)? EntitiesOf(int index)
    {
        NumberEntities();
        var claimed = entityClaims.Elements[index];
        return claimed.A == Many ? null : claimed;
    }

    /// <summary>
    /// For a constraint with a dynamic entity, where the first was when the batches were formed. Only after a sort for
    /// workers.
    /// </summary>
    public FixVector3 PlaceOf(int index) => places.Elements[index];

    /// <summary>Forms the batches and their <see cref="ListOrder"/>. The first batch exists even if empty.</summary>
    /// <param name="forWorkers">
    /// Whether workers solve the step. Only then are the entities and places of constraints noted, which batches
    /// shared by several threads need, and what other processors wrote fetched ahead.
    /// </param>
    /// <param name="looper">
    /// The workers' looper, on which a sort for workers of many constraints is shared out. The result is the same.
    /// </param>
    public void Sort(RawList<SolverUpdateable> constraints, bool forWorkers, IParallelLooper? looper = null)
    {
        unnumbered = null;
        if (!(forWorkers && looper != null && LinkSideBySide(constraints, looper)))
        {
            Link(constraints, forWorkers);
            NumberBatches();
        }
        Deal(0, 1, listOrder);
    }

    /// <summary>Fills the <see cref="VisitingOrder"/> of the sorted constraints.</summary>
    public void Permute(PermutationMapper permutation)
    {
        // The mapping is (offset + prime·i) mod count: a fixed stride, and the same order in every pass.
        int count = Math.Max(parents.Count, 1);
        int first = permutation.GetMappedIndex(0, count);
        int stride = (permutation.GetMappedIndex(1, count) - first + count) % count;
        Deal(first, stride, visitingOrder);
    }

    /// <summary>Sets a list's count, growing it to twice that when it is too small, and returns its live part.</summary>
    internal static Span<T> Resize<T>(RawList<T> list, int count)
    {
        if (list.Capacity < count)
            list.Capacity = 2 * count;
        list.Count = count;
        return list.Elements.AsSpan(0, count);
    }

    private void Link(RawList<SolverUpdateable> constraints, bool forWorkers)
    {
        noting = forWorkers;
        ForgetPairs(from: 0);
        var parent = Resize(parents, constraints.Count);
        var claimed = Resize(entityClaims, forWorkers ? constraints.Count : 0);
        Resize(places, forWorkers ? constraints.Count : 0);
        for (int i = 0; i < parent.Length; i++)
        {
            if (forWorkers)
            {
                PrefetchForWorkers(constraints.Elements, i, constraints.Count);
                (claimed[i], places.Elements[i]) = ((None, None), default);
            }
            else if (i + 8 < parent.Length)
                CacheHint.Prefetch(constraints.Elements[i + 8], lines: 3);
            parent[i] = i;
            handing.Hand(constraints.Elements[i], i);
        }
        anyCustom = handing.AnyCustom;
        handing.Clear();
        entityCount = claims.Count;
        claims.Clear();
    }

    /// <summary>Puts a constraint with all others that act on a dynamic entity.</summary>
    internal void Share(Entity entity, int index)
    {
        // A claim left from an earlier step points outside the list, or at another entity.
        if ((uint)entity.claim < (uint)claims.Count && ReferenceEquals(claims.Elements[entity.claim].Entity, entity))
            Unite(claims.Elements[entity.claim].Constraint, index);
        else
        {
            entity.claim = claims.Count;
            claims.Add((entity, index));
        }
        if (noting)
            Note(entity, index);
    }

    // An entity's number is its claim. One met twice is noted once.
    private void Note(Entity entity, int index)
    {
        ref var noted = ref entityClaims.Elements[index];
        int claim = entity.claim;
        if (noted.A == None)
        {
            noted.A = claim;
            places.Elements[index] = entity._position;
        }
        else if (noted.A != Many && noted.A != claim && noted.B != claim)
            noted = noted.B == None ? (noted.A, claim) : (Many, None);
    }

    // After a step on workers, the constraints and their entities were last written by other processors, and a read
    // of each waits for its line to come over. Those reads are started ahead in stages, each needing what the one
    // before it fetched: a constraint's header, which tells its type; the fields of a contact that the sort reads,
    // among them its entities, or another constraint's list of entities and then that list's array; and the entities.
    private static void PrefetchForWorkers(SolverUpdateable[] elements, int i, int end)
    {
        if (i + 24 < end)
            CacheHint.Prefetch(elements[i + 24], lines: 1);
        if (i + 12 < end)
        {
            if (elements[i + 12] is ContactManifoldConstraint further)
            {
                CacheHint.Prefetch(in further.entityA);
                CacheHint.Prefetch(in further.isCustom);
            }
            else
                CacheHint.Prefetch(elements[i + 12].involvedEntities, lines: 1);
        }
        if (i + 9 < end && elements[i + 9] is not ContactManifoldConstraint)
            CacheHint.Prefetch(elements[i + 9].involvedEntities.Elements, lines: 1);
        if (i + 6 < end)
        {
            if (elements[i + 6] is ContactManifoldConstraint ahead)
            {
                PrefetchClaim(ahead.entityA);
                PrefetchClaim(ahead.entityB);
            }
            else
            {
                var involved = elements[i + 6].involvedEntities;
                for (int k = 0; k < involved.Count && k < 2; k++)
                    PrefetchClaim(involved.Elements[k]);
            }
        }
    }

    private static void PrefetchClaim(Entity? entity)
    {
        if (entity == null)
            return;
        CacheHint.Prefetch(in entity.claim);
        CacheHint.Prefetch(in entity.isDynamic);
        CacheHint.Prefetch(in entity._position);
    }

    private void Unite(int a, int b) => IndexForest.Unite(parents.Elements, a, b);

    /// <summary>Overwrites each parent with the number of its batch.</summary>
    private void NumberBatches()
    {
        int batchCount = 1;
        for (int i = 0; i < parents.Count; i++)
            NumberBatch(i, ref batchCount);
        Resize(ends, batchCount);
    }

    /// <summary>Overwrites a parent with the number of its batch, once every index before it has been.</summary>
    private void NumberBatch(int index, ref int batchCount)
    {
        // A parent comes before its child, so it already holds the number of the batch.
        ref int parent = ref parents.Elements[index];
        if (parent != index)
            parent = parents.Elements[parent];
        else
            parent = anyCustom ? 0 : batchCount++;
    }

    /// <summary>A counting sort by batch, of the indices that a stride visits. It leaves the batches' ends.</summary>
    private void Deal(int index, int stride, RawList<int> output)
    {
        var batchOf = parents.Elements.AsSpan(0, parents.Count);
        var order = Resize(output, batchOf.Length);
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
