using System.Runtime.InteropServices;

namespace Kelvane.Physics.Core.Constraints;

/// <summary>Solves the batches that are too large for one thread on all threads at once, with the bits of one.</summary>
/// <remarks>
/// <para>
/// Two constraints that share no dynamic entity commute: the prestep, warm start and iteration of a constraint read
/// and write its own members and the velocities of its entities, and only read anything else. The bits therefore
/// depend on nothing but the order of the calls at each dynamic entity. Every call of a step takes a turn at each
/// dynamic entity that it touches, numbered as one thread makes them: the warm starts in list order, then each pass
/// in visiting order. A call waits until its entities have seen all the turns before its own.
/// </para>
/// <para>
/// The constraints are split into lanes, a run of the list each, and a thread keeps to one lane for as long as it can,
/// so that a constraint stays in one processor's cache through all of the step. A lane's calls are made in order by
/// one thread at a time; a thread whose next call must wait long lets its lane go and makes the calls of any lane that
/// can go on. The earliest call not yet made can always be made, so any number of threads finish the work, even one.
/// </para>
/// <para>
/// One thread leaves a constraint out of later passes once it has stopped. Here every pass visits it; such a visit
/// waits its turn and changes nothing, so no pass has to wait for the one before to be compacted.
/// </para>
/// </remarks>
internal sealed class SharedBatches
{
    /// <summary>A batch smaller than this is left to one thread.</summary>
    internal const int MinimumSize = 256;

    // One thread stops making passes once all its constraints have stopped; here every pass is made. With more
    // passes than this to a step, those of nothing but stopped constraints would outweigh what sharing saves.
    private const int MaximumPasses = 100;

    // Ints from one entity's count of turns to the next, so that each has a cache line of its own.
    private const int Spacing = 16;

    // Waits longer than this, in attempts of the spin lock's back-off, give the lane up.
    private const int Patience = 6;

    // Cells along each axis of the box around the shared constraints, from which lanes are formed.
    private const int CellBits = 3;
    private const int Cells = 1 << CellBits;

    // Fewer constraints than this to a lane are not worth a thread.
    private const int MinimumLaneSize = 64;

    private const int Free = 0;
    private const int Held = 1;
    private const int Finished = 2;

    private readonly Solver solver;
    private readonly RawList<int> unshared = new();

    // The shared constraints in list order, which is also that of their presteps; then in visiting order, and the
    // same again arranged by lane.
    private readonly RawList<SharedCall> listed = new();
    private readonly RawList<SharedCall> visited = new();
    private readonly RawList<SharedCall> inLanes = new();
    private readonly RawList<SharedCall> visits = new();
    private readonly RawList<Lane> lanes = new();
    private int[] counts = [];
    private int[] laneOf = [];
    private int[] cellOf = [];

    // The turns that each entity has seen, Spacing apart.
    private int[] turnsTaken = [];

    private Counter nextUnshared;
    private Counter arrivals;
    private Counter prestepped;
    private Counter lanesLeft;
    private int passes;
    private bool abandoned;

    public SharedBatches(Solver solver) => this.solver = solver;

    /// <summary>
    /// Chooses the batches to share: those whose constraints each act on at most two dynamic entities, each larger than
    /// twice an even share of all the step's constraints. A smaller one costs less on one thread while the others solve
    /// the rest. False if there are none.
    /// </summary>
    public bool Plan(SolverBatches batches, int threads)
    {
        unshared.Clear();
        listed.Clear();
        visited.Clear();
        if (solver.iterationLimit > MaximumPasses)
            return false;
        int total = batches.ListOrder.Length;
        for (int batch = 0; batch < batches.Count; batch++)
        {
            var range = batches[batch];
            int size = range.End.Value - range.Start.Value;
            // The first batch holds every constraint of a step that has a game's own, whose entities are unknown.
            if (batch > 0 && size >= MinimumSize && (long)size * threads > 2L * total && AreShareable(batches, range))
                Share(batches, range);
            else
                unshared.Add(batch);
        }
        if (listed.Count == 0)
            return false;
        NumberTurns(batches.EntityCount);
        FormLanes(batches, threads, total);
        passes = solver.iterationLimit;
        nextUnshared.Value = arrivals.Value = prestepped.Value = 0;
        lanesLeft.Value = lanes.Count;
        abandoned = false;
        return true;
    }

    /// <summary>The next batch that one thread solves alone, or -1 when none is left.</summary>
    public int TakeUnshared()
    {
        long next = Interlocked.Increment(ref nextUnshared.Value) - 1;
        return next < unshared.Count ? unshared.Elements[next] : -1;
    }

    /// <summary>Makes the calls of the shared batches until none is left. Any number of threads may take part.</summary>
    public void Help()
    {
        try
        {
            int home = (int)((Interlocked.Increment(ref arrivals.Value) - 1) % lanes.Count);
            for (int attempt = 1; Volatile.Read(ref lanesLeft.Value) > 0 && !Volatile.Read(ref abandoned); attempt++)
            {
                if (Work(home, mustGoOn: false) || WorkElsewhere(home))
                    attempt = 0;
                else
                    SpinLock.WaitBriefly(ref attempt);
            }
        }
        catch
        {
            Volatile.Write(ref abandoned, true);
            throw;
        }
    }

    private static bool AreShareable(SolverBatches batches, Range range)
    {
        foreach (int index in batches.ListOrder[range])
        {
            if (batches.EntitiesOf(index) is null)
                return false;
        }
        return true;
    }

    private void Share(SolverBatches batches, Range range)
    {
        var constraints = solver.solverUpdateables.Elements;
        foreach (int index in batches.ListOrder[range])
            listed.Add(new(index, constraints[index], batches.EntitiesOf(index)!.Value));
        foreach (int index in batches.VisitingOrder[range])
            visited.Add(new(index, constraints[index], batches.EntitiesOf(index)!.Value));
    }

    /// <summary>
    /// Numbers each call's turns. An entity that n shared constraints touch has turns 0 to n − 1 in the warm start,
    /// n to 2n − 1 in the first pass, and so on.
    /// </summary>
    private void NumberTurns(int entities)
    {
        if (counts.Length < 2 * entities)
            counts = new int[4 * entities];
        var perPass = counts.AsSpan(0, entities);
        var seen = counts.AsSpan(entities, entities);
        perPass.Clear();
        seen.Clear();
        var calls = listed.Elements;
        for (int i = 0; i < listed.Count; i++)
        {
            calls[i].TurnA = Take(perPass, calls[i].A);
            calls[i].TurnB = Take(perPass, calls[i].B);
        }
        calls = visited.Elements;
        for (int i = 0; i < visited.Count; i++)
        {
            ref var call = ref calls[i];
            (call.TurnA, call.StrideA) = call.A < 0 ? (0, 0) : (perPass[call.A] + seen[call.A]++, perPass[call.A]);
            (call.TurnB, call.StrideB) = call.B < 0 ? (0, 0) : (perPass[call.B] + seen[call.B]++, perPass[call.B]);
        }

        if (turnsTaken.Length < entities * Spacing)
            turnsTaken = new int[2 * entities * Spacing];
        turnsTaken.AsSpan(0, entities * Spacing).Clear();
    }

    private static int Take(Span<int> turns, int entity) => entity < 0 ? 0 : turns[entity]++;

    /// <summary>
    /// Splits the space that the shared constraints take into a lane for each thread, as runs of equal length along
    /// a curve that keeps near what is near, and puts each lane's calls together, keeping their order.
    /// </summary>
    private void FormLanes(SolverBatches batches, int threads, int constraints)
    {
        int count = listed.Count;
        int laneCount = Math.Clamp(count / MinimumLaneSize, 1, threads);
        if (laneOf.Length < constraints)
            laneOf = new int[2 * constraints];
        Span<int> laneOfCell = stackalloc int[Cells * Cells * Cells];
        CountCells(batches, laneOfCell);
        lanes.Clear();
        for (int cell = 0, start = 0, lane = 0; cell < laneOfCell.Length; cell++)
        {
            // A lane opens only with a constraint: an empty one would be finished only by a thread that made it
            // its home, and a looper may run every index in turn on one thread.
            int size = laneOfCell[cell];
            if (size == 0)
                continue;
            if (lanes.Count == lane)
                lanes.Add(new() { Start = start });
            laneOfCell[cell] = lane;
            lanes.Elements[lane].Size += size;
            start += size;
            if (start >= (long)count * (lane + 1) / laneCount && lane < laneCount - 1)
                lane++;
        }
        for (int i = 0; i < count; i++)
        {
            ref var call = ref listed.Elements[i];
            laneOf[call.Index] = laneOfCell[cellOf[i]];
        }
        Deal(listed, inLanes);
        Deal(visited, visits);
    }

    /// <summary>Finds each shared constraint's cell, and counts the constraints in every cell.</summary>
    private void CountCells(SolverBatches batches, Span<int> cellCounts)
    {
        var lowest = new FixVector3(Fix64.MaxValue, Fix64.MaxValue, Fix64.MaxValue);
        var highest = new FixVector3(Fix64.MinValue, Fix64.MinValue, Fix64.MinValue);
        for (int i = 0; i < listed.Count; i++)
        {
            var place = batches.PlaceOf(listed.Elements[i].Index);
            lowest = FixVector3.Min(lowest, place);
            highest = FixVector3.Max(highest, place);
        }
        if (cellOf.Length < listed.Count)
            cellOf = new int[2 * listed.Count];
        cellCounts.Clear();
        for (int i = 0; i < listed.Count; i++)
        {
            var place = batches.PlaceOf(listed.Elements[i].Index);
            int cell =
                Spread(Cell(place.x, lowest.x, highest.x))
                | Spread(Cell(place.y, lowest.y, highest.y)) << 1
                | Spread(Cell(place.z, lowest.z, highest.z)) << 2;
            cellOf[i] = cell;
            cellCounts[cell]++;
        }
    }

    private static int Cell(Fix64 value, Fix64 lowest, Fix64 highest)
    {
        ulong width = (ulong)(highest.RawValue - lowest.RawValue) / Cells + 1;
        return (int)((ulong)(value.RawValue - lowest.RawValue) / width);
    }

    // Puts two zero bits after each bit of a cell's coordinate, for a Morton code.
    private static int Spread(int coordinate)
    {
        int spread = 0;
        for (int bit = 0; bit < CellBits; bit++)
            spread |= (coordinate >> bit & 1) << 3 * bit;
        return spread;
    }

    /// <summary>Sorts calls by lane, keeping their order within each, and leaves each lane at its first prestep.</summary>
    private void Deal(RawList<SharedCall> calls, RawList<SharedCall> output)
    {
        SolverBatches.Resize(output, calls.Count);
        for (int lane = 0; lane < lanes.Count; lane++)
            lanes.Elements[lane].Position = lanes.Elements[lane].Start;
        for (int i = 0; i < calls.Count; i++)
        {
            ref var lane = ref lanes.Elements[laneOf[calls.Elements[i].Index]];
            output.Elements[lane.Position++] = calls.Elements[i];
        }
        for (int lane = 0; lane < lanes.Count; lane++)
            (lanes.Elements[lane].Phase, lanes.Elements[lane].Pass, lanes.Elements[lane].Position) = (
                Phase.Prestep,
                0,
                0
            );
    }

    private bool WorkElsewhere(int home)
    {
        for (int i = 1; i < lanes.Count; i++)
        {
            if (Work((home + i) % lanes.Count, mustGoOn: true))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Holds a free lane and makes its calls until it is finished or must wait long. False if it was not free, or if
    /// it had to go on and could not.
    /// </summary>
    private bool Work(int index, bool mustGoOn)
    {
        ref var lane = ref lanes.Elements[index];
        if (Volatile.Read(ref lane.Holder) != Free || mustGoOn && !CanGoOn(ref lane))
            return false;
        if (Interlocked.CompareExchange(ref lane.Holder, Held, Free) != Free)
            return false;
        bool worked = false;
        while (lane.Phase != Phase.Done)
        {
            Prefetch(ref lane);
            if (lane.Phase == Phase.Prestep)
                Prestep(ref lane);
            else if (!MakeCall(ref lane))
                break;
            worked = true;
            MoveOn(ref lane);
        }
        bool done = lane.Phase == Phase.Done;
        if (done)
            Interlocked.Decrement(ref lanesLeft.Value);
        Volatile.Write(ref lane.Holder, done ? Finished : Free);
        return worked;
    }

    private void MoveOn(ref Lane lane)
    {
        if (++lane.Position < lane.Size)
            return;
        lane.Position = 0;
        lane.Phase = Following(lane.Phase, ref lane.Pass);
    }

    /// <summary>The phase after the last call of another, or of a pass; it moves the pass on.</summary>
    private Phase Following(Phase phase, ref int pass)
    {
        if (phase == Phase.Prestep)
            return Phase.WarmStart;
        if (phase == Phase.Pass)
            pass++;
        return phase != Phase.Done && pass < passes ? Phase.Pass : Phase.Done;
    }

    /// <summary>Fetches what the calls two and four ahead will need. It changes no result.</summary>
    private void Prefetch(ref Lane lane)
    {
        if (Ahead(ref lane, 4, out _) is not { } further)
            return;
        CacheHint.Prefetch(further, lines: 6);
        var upcoming = Ahead(ref lane, 2, out var phase)!;
        if (phase == Phase.Prestep)
            upcoming.PrefetchForPrestep();
        else
            upcoming.PrefetchForIteration();
    }

    /// <summary>The constraint of the call some calls after the lane's next one, and its phase; null past the last.</summary>
    private SolverUpdateable? Ahead(ref Lane lane, int calls, out Phase phase)
    {
        (phase, int pass, int position) = (lane.Phase, lane.Pass, lane.Position + calls);
        while (position >= lane.Size && phase != Phase.Done)
        {
            position -= lane.Size;
            phase = Following(phase, ref pass);
        }
        return phase == Phase.Done ? null : CallAt(ref lane, phase, position).Constraint;
    }

    private void Prestep(ref Lane lane)
    {
        solver.Prestep(inLanes.Elements[lane.Start + lane.Position].Constraint);
        if (lane.Position + 1 == lane.Size)
            Interlocked.Add(ref prestepped.Value, lane.Size);
    }

    /// <summary>Waits a little for the turns of the lane's next call and makes it. False if they have not come.</summary>
    private bool MakeCall(ref Lane lane)
    {
        ref var call = ref CallAt(ref lane, lane.Phase, lane.Position);
        bool warmStart = lane.Phase == Phase.WarmStart;
        for (int attempt = 1; !IsDue(ref call, lane.Pass, warmStart); attempt++)
        {
            if (attempt > Patience)
                return false;
            SpinLock.WaitBriefly(ref attempt);
        }
        if (warmStart)
            Solver.WarmStart(call.Constraint);
        else
            solver.Iterate(call.Constraint);
        EndTurn(call.A, call.TurnA + lane.Pass * call.StrideA);
        EndTurn(call.B, call.TurnB + lane.Pass * call.StrideB);
        return true;
    }

    // Read only once the lane has been seen free, which publishes where its holder left it.
    private bool CanGoOn(ref Lane lane) =>
        lane.Phase switch
        {
            Phase.Prestep => true,
            Phase.Done => false,
            var phase => IsDue(ref CallAt(ref lane, phase, lane.Position), lane.Pass, phase == Phase.WarmStart),
        };

    /// <summary>The call at a place in a lane: its warm start or prestep, or its visit in a pass.</summary>
    private ref SharedCall CallAt(ref Lane lane, Phase phase, int position) =>
        ref phase == Phase.Pass
            ? ref visits.Elements[lane.Start + position]
            : ref inLanes.Elements[lane.Start + position];

    // A warm start also waits for every prestep: those of the other constraints read the velocities it changes.
    private bool IsDue(ref SharedCall call, int pass, bool warmStart) =>
        IsDue(call.A, call.TurnA + pass * call.StrideA)
        && IsDue(call.B, call.TurnB + pass * call.StrideB)
        && (!warmStart || Volatile.Read(ref prestepped.Value) == listed.Count);

    private bool IsDue(int entity, int turn) => entity < 0 || Volatile.Read(ref turnsTaken[entity * Spacing]) == turn;

    // Publishes the call's writes with the turn that it has ended.
    private void EndTurn(int entity, int turn)
    {
        if (entity >= 0)
            Volatile.Write(ref turnsTaken[entity * Spacing], turn + 1);
    }

    /// <summary>
    /// A call of a shared constraint: the entities whose turns it waits for, and its turn at each in the warm start or
    /// in the first pass.
    /// </summary>
    private struct SharedCall(int index, SolverUpdateable constraint, (int A, int B) entities)
    {
        public readonly SolverUpdateable Constraint = constraint;
        public readonly int Index = index;
        public readonly int A = entities.A;
        public readonly int B = entities.B;
        public int TurnA;
        public int TurnB;

        // The turns that each pass adds; none for a warm start.
        public int StrideA;
        public int StrideB;
    }

    /// <summary>The calls that a lane makes of each of its constraints, one phase after the other.</summary>
    private enum Phase
    {
        Prestep,
        WarmStart,
        Pass,
        Done,
    }

    /// <summary>A run of the shared constraints, and how far its calls have got: the phase, pass and place.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct Lane
    {
        [FieldOffset(64)]
        public int Holder;

        [FieldOffset(68)]
        public Phase Phase;

        [FieldOffset(72)]
        public int Pass;

        [FieldOffset(76)]
        public int Position;

        [FieldOffset(80)]
        public int Start;

        [FieldOffset(84)]
        public int Size;
    }

    // Alone on its cache line, so that handing out work does not slow the calls beside it.
    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct Counter
    {
        [FieldOffset(64)]
        public long Value;
    }
}
