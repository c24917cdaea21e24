namespace Kelvane.Physics.Core.Constraints;

/// <summary>The link of a sort for workers, shared out over runs of the list.</summary>
/// <remarks>
/// <para>
/// After a step on workers, reading the constraints and their entities costs the sort more than anything else, since
/// other processors wrote them last. Each run of the list gathers the entities of its own constraints, notes the
/// first two of each, and claims every entity for the lowest constraint that acts on it, uniting the constraints that
/// meet at it. Whatever order the claims come in, on whatever threads, each claim ends at that lowest constraint, and
/// those that act on the entity in one tree, whose root is its lowest index. Only batches shared by several threads
/// need the entities' numbers, so only when those are first asked for does one pass in list order over what was noted
/// number the entities as the sort on one thread does: an entity takes the next number at the constraint that holds
/// its claim, which comes before every other that names it. A step that shares no batch leaves the claims standing.
/// </para>
/// <para>
/// A claim names the claiming constraint, and a number another tag. A claim is believed only if the constraint that
/// it names does act on the entity; any other value, left by an earlier step, a sort on one thread or the side-by-side
/// updates, counts as none, and so costs nothing but its replacement.
/// </para>
/// </remarks>
internal sealed partial class SolverBatches
{
    /// <summary>A sort for workers of fewer constraints than this stays on one thread.</summary>
    internal const int MinimumSideBySide = 1024;

    // Fewer constraints to a run than this are not worth a thread.
    private const int MinimumRun = 128;
    private const int MaximumRuns = 64;

    // The two tags of a claim in its top bits; a sort on one thread leaves the sign bit clear.
    private const int TagMask = int.MinValue | 1 << 30;
    internal const int ClaimTag = int.MinValue;
    internal const int NumberTag = int.MinValue | 1 << 30;
    private const int IndexMask = (1 << 30) - 1;

    private readonly RawList<Run> runs = new();

    // For each constraint: the first two dynamic entities that it acts on and how many it acts on, noted in the first
    // loop, and the step in which that was done.
    private readonly RawList<(Entity? A, Entity? B)> pairs = new();
    private readonly RawList<int> entityCounts = new();
    private readonly RawList<long> stamps = new();

    /// <summary>
    /// For tests: called with the constraint's index when a claim is about to be swapped, so that another run can
    /// claim in between.
    /// </summary>
    internal Action<int>? BeforeSwap;

    private Action<int>? gatherAndClaim;
    private SolverUpdateable[] sorting = [];

    // The list of a shared sort whose entities are not yet numbered. Only a batch that threads share needs the
    // numbers, so they wait until asked for, and a step that shares none goes without.
    private RawList<SolverUpdateable>? unnumbered;
    private long sortsSideBySide;

    /// <summary>
    /// Links the constraints on the looper and numbers their batches; their entities wait until asked for. False,
    /// having changed nothing, if too few.
    /// </summary>
    private bool LinkSideBySide(RawList<SolverUpdateable> constraints, IParallelLooper looper)
    {
        int count = constraints.Count;
        int runCount = Math.Min(Math.Min(looper.ThreadCount, count / MinimumRun), MaximumRuns);
        if (count < MinimumSideBySide || count > IndexMask || runCount < 2)
            return false;
        Prepare(constraints, runCount);
        try
        {
            looper.ForLoop(0, runCount, gatherAndClaim!);
            anyCustom = false;
            for (int run = 0; run < runCount; run++)
                anyCustom |= runs.Elements[run].AnyCustom;
            NumberBatches();
            unnumbered = constraints;
        }
        finally
        {
            sorting = [];
        }
        return true;
    }

    private void Prepare(RawList<SolverUpdateable> constraints, int runCount)
    {
        gatherAndClaim ??= GatherAndClaim;
        sorting = constraints.Elements;
        sortsSideBySide++;
        int count = constraints.Count;
        var parent = Resize(parents, count);
        for (int i = 0; i < parent.Length; i++)
            parent[i] = i;
        Resize(entityClaims, count);
        Resize(places, count);
        ForgetPairs(from: count);
        Resize(pairs, count);
        Resize(entityCounts, count);
        Resize(stamps, count);
        while (runs.Count < runCount)
            runs.Add(new());
        runs.Count = runCount;
        for (int run = 0; run < runCount; run++)
            runs.Elements[run].Reset((int)((long)count * run / runCount), (int)((long)count * (run + 1) / runCount));
    }

    private void GatherAndClaim(int runIndex)
    {
        var run = runs.Elements[runIndex];
        for (int i = run.Start; i < run.End; i++)
        {
            PrefetchForWorkers(sorting, i, run.End);
            var entities = run.Gathering.Gather(sorting[i]);
            pairs.Elements[i] = (At(entities, 0), At(entities, 1));
            entityCounts.Elements[i] = entities.Length;
            places.Elements[i] = entities.IsEmpty ? default : entities[0]._position;

            // What the claims below tell other threads of this constraint is in place before them.
            Volatile.Write(ref stamps.Elements[i], sortsSideBySide);
            foreach (var entity in entities)
                Claim(entity, i, run.Checking);
        }
        run.AnyCustom = run.Gathering.AnyCustom;
        run.Gathering.Clear();
        run.Checking.Clear();
    }

    /// <summary>Lets go of the entities noted for constraints from an index on, which no numbering has cleared.</summary>
    private void ForgetPairs(int from)
    {
        if (pairs.Count > from)
            pairs.Elements.AsSpan(from, pairs.Count - from).Clear();
        pairs.Count = Math.Min(pairs.Count, from);
    }

    private static Entity? At(ReadOnlySpan<Entity> entities, int which) =>
        which < entities.Length ? entities[which] : null;

    /// <summary>
    /// Moves an entity's claim to this constraint if it has none or a later one, uniting this with the one before, or
    /// else unites this with its holder.
    /// </summary>
    private void Claim(Entity entity, int index, BatchEntities checking)
    {
        int mine = ClaimTag | index;
        while (true)
        {
            int seen = Volatile.Read(ref entity.claim);
            if (seen == mine)
                return;
            int holder = HolderOf(seen, entity, checking);
            if (holder >= 0 && holder < index)
            {
                IndexForest.UniteConcurrently(parents.Elements, holder, index);
                return;
            }
            BeforeSwap?.Invoke(index);
            if (Interlocked.CompareExchange(ref entity.claim, mine, seen) == seen)
            {
                if (holder >= 0)
                    IndexForest.UniteConcurrently(parents.Elements, holder, index);
                return;
            }
        }
    }

    /// <summary>The constraint that a claim names, if it acts on the entity; else -1.</summary>
    /// <remarks>
    /// A constraint that has not yet noted its entities in this sort is asked again, since a claim that names it may
    /// be left from an earlier one: the answer must not change while the claim stands.
    /// </remarks>
    private int HolderOf(int claim, Entity entity, BatchEntities checking)
    {
        int holder = claim & IndexMask;
        if ((claim & TagMask) != ClaimTag || holder >= parents.Count)
            return -1;
        if (Volatile.Read(ref stamps.Elements[holder]) == sortsSideBySide && entityCounts.Elements[holder] <= 2)
        {
            var (a, b) = pairs.Elements[holder];
            return ReferenceEquals(a, entity) || ReferenceEquals(b, entity) ? holder : -1;
        }
        checking.Gather(sorting[holder]);
        return checking.Holds(entity) ? holder : -1;
    }

    /// <summary>Numbers the entities in list order and notes them, as the sort on one thread does, once asked to.</summary>
    private void NumberEntities()
    {
        if (unnumbered is not { } constraints)
            return;
        unnumbered = null;
        int numbered = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            if (i + 8 < pairs.Count)
                PrefetchClaims(pairs.Elements[i + 8]);
            int count = entityCounts.Elements[i];
            var (a, b) = pairs.Elements[i];
            pairs.Elements[i] = default;
            if (count > 2)
            {
                foreach (var entity in gathered.Gather(constraints.Elements[i]))
                    TakeNumber(entity, i, ref numbered);
                entityClaims.Elements[i] = (Many, None);
                continue;
            }
            int first = count > 0 ? TakeNumber(a!, i, ref numbered) : None;
            int second = count > 1 ? TakeNumber(b!, i, ref numbered) : None;
            entityClaims.Elements[i] = (first, second);
        }
        gathered.Clear();
        entityCount = numbered;
    }

    /// <summary>An entity's number, which it takes now at the constraint that holds its claim.</summary>
    private static int TakeNumber(Entity entity, int index, ref int numbered)
    {
        if (entity.claim == (ClaimTag | index))
            entity.claim = NumberTag | numbered++;
        return entity.claim & IndexMask;
    }

    private static void PrefetchClaims((Entity? A, Entity? B) pair)
    {
        if (pair.A != null)
            CacheHint.Prefetch(in pair.A.claim);
        if (pair.B != null)
            CacheHint.Prefetch(in pair.B.claim);
    }

    /// <summary>A run of the list, which one thread links.</summary>
    private sealed class Run
    {
        public readonly BatchEntities Gathering = new();

        // For checking another constraint's claim while gathering.
        public readonly BatchEntities Checking = new();
        public int Start;
        public int End;
        public bool AnyCustom;

        public void Reset(int start, int end) => (Start, End, AnyCustom) = (start, end, false);
    }
}
