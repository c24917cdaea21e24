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
    private readonly RawList<Turns> listed = new();
    private readonly RawList<Turns> visited = new();
    private readonly RawList<Turns> inLanes = new();
    private readonly RawList<Turns> visits = new();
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

    /// <summary>Sorts calls by lane, keeping their order within each, and leaves each lane's cursor at 0.</summary>
    private void Deal(RawList<Turns> calls, RawList<Turns> output)
    {
        SolverBatches.Resize(output, calls.Count);
        for (int lane = 0; lane < lanes.Count; lane++)
            lanes.Elements[lane].Cursor = lanes.Elements[lane].Start;
        for (int i = 0; i < calls.Count; i++)
        {
            ref var lane = ref lanes.Elements[laneOf[calls.Elements[i].Index]];
            output.Elements[lane.Cursor++] = calls.Elements[i];
        }
        for (int lane = 0; lane < lanes.Count; lane++)
            lanes.Elements[lane].Cursor = 0;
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
        int cursor = lane.Cursor;
        int size = lane.Size;
        long end = (2L + passes) * size;
        bool worked = false;
        for (; cursor < end; cursor++)
        {
            Prefetch(ref lane, cursor, end);
            if (cursor < size)
                Prestep(ref lane, cursor);
            else if (!MakeCall(ref lane, cursor))
                break;
            worked = true;
        }
        lane.Cursor = cursor;
        if (cursor == end)
            Interlocked.Decrement(ref lanesLeft.Value);
        Volatile.Write(ref lane.Holder, cursor == end ? Finished : Free);
        return worked;
    }

    /// <summary>Fetches what the calls two and four ahead will need. It changes no result.</summary>
    private void Prefetch(ref Lane lane, int cursor, long end)
    {
        if (cursor + 4 >= end)
            return;
        int size = lane.Size;
        CacheHint.Prefetch(ConstraintAt(ref lane, cursor + 4), lines: 6);
        var upcoming = ConstraintAt(ref lane, cursor + 2);
        if (cursor + 2 < size)
            upcoming.PrefetchForPrestep();
        else
            upcoming.PrefetchForIteration();
    }

    private SolverUpdateable ConstraintAt(ref Lane lane, int cursor) =>
        cursor < lane.Size
            ? inLanes.Elements[lane.Start + cursor].Constraint
            : Call(ref lane, cursor, out _).Constraint;

    private void Prestep(ref Lane lane, int cursor)
    {
        solver.Prestep(inLanes.Elements[lane.Start + cursor].Constraint);
        if (cursor + 1 == lane.Size)
            Interlocked.Add(ref prestepped.Value, lane.Size);
    }

    /// <summary>Waits a little for a call's turn and makes it. False if it is not yet its turn.</summary>
    private bool MakeCall(ref Lane lane, int cursor)
    {
        ref var call = ref Call(ref lane, cursor, out int pass);
        for (int attempt = 1; !IsDue(ref call, pass); attempt++)
        {
            if (attempt > Patience)
                return false;
            SpinLock.WaitBriefly(ref attempt);
        }
        if (pass < 0)
            Solver.WarmStart(call.Constraint);
        else
            solver.Iterate(call.Constraint);
        Pass(call.A, call.TurnA + pass * call.StrideA);
        Pass(call.B, call.TurnB + pass * call.StrideB);
        return true;
    }

    private bool CanGoOn(ref Lane lane)
    {
        int cursor = Volatile.Read(ref lane.Cursor);
        if (cursor < lane.Size)
            return true;
        if (cursor >= (2L + passes) * lane.Size)
            return false;
        return IsDue(ref Call(ref lane, cursor, out int pass), pass);
    }

    /// <summary>The call at a cursor past the presteps, and its pass: -1 for the warm start.</summary>
    private ref Turns Call(ref Lane lane, int cursor, out int pass)
    {
        int call = cursor - lane.Size;
        pass = call / lane.Size - 1;
        return ref pass < 0
            ? ref inLanes.Elements[lane.Start + call]
            : ref visits.Elements[lane.Start + call % lane.Size];
    }

    // A warm start also waits for every prestep: those of the other constraints read the velocities it changes.
    private bool IsDue(ref Turns call, int pass) =>
        IsDue(call.A, call.TurnA + pass * call.StrideA)
        && IsDue(call.B, call.TurnB + pass * call.StrideB)
        && (pass >= 0 || Volatile.Read(ref prestepped.Value) == listed.Count);

    private bool IsDue(int entity, int turn) => entity < 0 || Volatile.Read(ref turnsTaken[entity * Spacing]) == turn;

    // Publishes the call's writes with its turn.
    private void Pass(int entity, int turn)
    {
        if (entity >= 0)
            Volatile.Write(ref turnsTaken[entity * Spacing], turn + 1);
    }

    /// <summary>A call of a shared constraint: the entities it waits for, and its turns at them in the first pass.</summary>
    private struct Turns(int index, SolverUpdateable constraint, (int A, int B) entities)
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

    /// <summary>A run of the shared constraints and the progress through its calls: presteps, warm starts, passes.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct Lane
    {
        [FieldOffset(64)]
        public int Holder;

        [FieldOffset(68)]
        public int Cursor;

        [FieldOffset(72)]
        public int Start;

        [FieldOffset(76)]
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
