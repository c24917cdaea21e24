namespace Kelvane.Physics.Core.Deactivation;

/// <summary>The stage that keeps the simulation islands and puts the quiet ones to sleep.</summary>
/// <remarks>
/// Islands merge as soon as a connection is added, but only a few removals per step are searched for a split.
/// </remarks>
public class DeactivationManager : MultithreadedProcessingStage
{
    private static Fix64 maximumSplitAttemptsFraction = (Fix64)0.01m;
    private static int minimumSplitAttempts = 3;
    private const int MembersAhead = 4;

    internal Fix64 velocityLowerLimit = (Fix64)0.26m;

    // One raw unit above the fixed-point square of the limit.
    internal Fix64 velocityLowerLimitSquared = (Fix64)0.0676m;
    internal Fix64 lowVelocityTimeMinimum = Fix64.One;
    internal bool useStabilization = true;

    private readonly RawList<SimulationIslandMember> simulationIslandMembers = new();
    private readonly RawList<SimulationIsland> simulationIslands = new();
    private readonly UnsafeResourcePool<SimulationIsland> islandPool = new();
    private readonly ConcurrentDeque<SplitAttempt> splitAttempts = new();
    private readonly SplitSearchSide firstSide = new(SimulationIslandSearchState.OwnedByFirst);
    private readonly SplitSearchSide secondSide = new(SimulationIslandSearchState.OwnedBySecond);

    // A constraint whose bodies change adds its new connection from whichever thread changed them, so Add locks.
    private readonly SpinLock addLocker = new();
    private int deactivationIslandIndex;

    public DeactivationManager(TimeStepSettings timeStepSettings)
    {
        TimeStepSettings = timeStepSettings;
        Enabled = true;
    }

    public DeactivationManager(TimeStepSettings timeStepSettings, IParallelLooper? parallelLooper)
        : this(timeStepSettings) => UseLooper(parallelLooper);

    /// <summary>The share of the queued removals that one step may search. Process-wide.</summary>
    public static Fix64 MaximumSplitAttemptsFraction
    {
        get => maximumSplitAttemptsFraction;
        set =>
            maximumSplitAttemptsFraction =
                value >= Fix64.Zero && value <= Fix64.One
                    ? value
                    : throw new ArgumentException("Value must be from zero to one.");
    }

    /// <summary>The number of searches that one step may always make. Process-wide.</summary>
    public static int MinimumSplitAttempts
    {
        get => minimumSplitAttempts;
        set =>
            minimumSplitAttempts =
                value >= 0 ? value : throw new ArgumentException("Minimum split count must be nonnegative.");
    }

    /// <summary>How many members' worth of islands are tested for sleep in one step.</summary>
    public int MaximumDeactivationAttemptsPerFrame { get; set; } = 100;

    /// <summary>The combined linear and angular speed below which a body counts as slow.</summary>
    public Fix64 VelocityLowerLimit
    {
        get => velocityLowerLimit;
        set
        {
            velocityLowerLimit = MathHelper.Max(Fix64.Zero, value);
            velocityLowerLimitSquared = velocityLowerLimit * velocityLowerLimit;
        }
    }

    /// <summary>The seconds for which a body must stay slow before it may sleep.</summary>
    public Fix64 LowVelocityTimeMinimum
    {
        get => lowVelocityTimeMinimum;
        set =>
            lowVelocityTimeMinimum =
                value > Fix64.Zero
                    ? value
                    : throw new ArgumentException("Must use a positive, non-zero value for deactivation time minimum.");
    }

    /// <summary>Whether slow bodies get extra damping, which brings stacks to rest sooner.</summary>
    public bool UseStabilization
    {
        get => useStabilization;
        set => useStabilization = value;
    }

    public TimeStepSettings TimeStepSettings { get; set; }

    /// <summary>
    /// Every island in use, including those that have been absorbed or emptied and not yet swept away.
    /// </summary>
    public ReadOnlyList<SimulationIsland> SimulationIslands => new(simulationIslands);

    public void Add(SimulationIslandMember member)
    {
        if (member.DeactivationManager is not null)
            throw new ArgumentException(
                "Cannot add that member to this DeactivationManager; it already belongs to a manager."
            );
        member.Activate();
        member.DeactivationManager = this;
        simulationIslandMembers.Add(member);
        if (member.IsDynamic)
            AddSimulationIslandToMember(member);
        else
            RemoveSimulationIslandFromMember(member);
    }

    public void Remove(SimulationIslandMember member)
    {
        if (member.DeactivationManager != this)
            throw new ArgumentException(
                "Cannot remove that member from this DeactivationManager; it belongs to a different or no manager."
            );
        member.DeactivationManager = null;
        simulationIslandMembers.Remove(member);
        RemoveSimulationIslandFromMember(member);
    }

    public void Add(SimulationIslandConnection connection)
    {
        if (connection.DeactivationManager is not null)
            throw new ArgumentException("Cannot add connection to deactivation manager; it already belongs to one.");
        addLocker.Enter();
        try
        {
            connection.DeactivationManager = this;
            if (connection.entries.Count == 0)
                return;
            MergeIslandsOf(connection);

            // A connection that comes back before its split attempt still has its references.
            if (connection.SlatedForRemoval)
                connection.SlatedForRemoval = false;
            else
                connection.AddReferencesToConnectedMembers();
        }
        finally
        {
            addLocker.Exit();
        }
    }

    public void Remove(SimulationIslandConnection connection)
    {
        if (connection.DeactivationManager != this)
            throw new ArgumentException(
                "Cannot remove connection from activity manager; it is owned by a different or no activity manager."
            );
        connection.DeactivationManager = null;
        connection.SlatedForRemoval = true;
        splitAttempts.Enqueue(new SplitAttempt(connection, connection.generation));
    }

    /// <summary>Puts a member that has become dynamic into the island of its neighbours, or into a new one.</summary>
    public void AddSimulationIslandToMember(SimulationIslandMember member)
    {
        if (member.SimulationIsland is not null)
            throw new ArgumentException("Cannot initialize member's simulation island; it already has one.");
        SimulationIsland? current = null;
        foreach (var connection in member.connections)
        {
            if (FirstMemberWithIsland(connection, except: member)?.SimulationIsland is not { } island)
                continue;
            if (current is null)
            {
                island.Add(member);
                current = island;
            }
            else if (island != current)
                current = Merge(current, island);
        }
        if (current is null)
            TakeIsland().Add(member);
    }

    /// <summary>Takes a member out of its island, and wakes and separates whatever it was linking.</summary>
    public void RemoveSimulationIslandFromMember(SimulationIslandMember member)
    {
        if (member.simulationIsland is { } island)
        {
            island.Remove(member);
            if (island.memberCount == 0)
                return;
        }

        var connections = member.connections;
        for (var i = 0; i < connections.Count; i++)
        {
            if (FirstMemberWithIsland(connections.Elements[i]) is not { } first)
                continue;
            first.Activate();
            for (var k = i + 1; k < connections.Count; k++)
            {
                if (FirstMemberWithIsland(connections.Elements[k]) is not { } second)
                    continue;
                second.Activate();
                TryToSplit(first, second);
            }
        }
    }

    // A member moves into the root of its island and may wake its neighbours, and those are read by the members after
    // it; so even with a looper, the members take their turns in order, which keeps the bits of one thread.
    protected override void UpdateMultithreaded() => UpdateSingleThreaded();

    protected override void UpdateSingleThreaded()
    {
        FlushSplits();
        for (var i = 0; i < simulationIslandMembers.Count; i++)
        {
            PrefetchMember(i + 2 * MembersAhead);
            PrefetchBody(i + MembersAhead);
            UpdateCandidacy(i);
        }
        DeactivateObjects();
    }

    /// <summary>Tests a squared speed against the limit. A negative one has wrapped, and so is very fast.</summary>
    internal bool IsSlow(Fix64 speedSquared) => speedSquared >= Fix64.Zero && speedSquared < velocityLowerLimitSquared;

    // The bodies were last moved by other threads, so their lines are fetched some members ahead.
    private void PrefetchMember(int i)
    {
        if (i < simulationIslandMembers.Count)
            CacheHint.Prefetch(simulationIslandMembers.Elements[i], lines: 2);
    }

    private void PrefetchBody(int i)
    {
        if (i >= simulationIslandMembers.Count)
            return;
        var member = simulationIslandMembers.Elements[i];
        CacheHint.Prefetch(in member.owner.linearVelocity);
        CacheHint.Prefetch(member.simulationIsland, lines: 1);
    }

    private void UpdateCandidacy(int i) =>
        simulationIslandMembers.Elements[i].UpdateDeactivationCandidacy(TimeStepSettings.TimeStepDuration);

    private void FlushSplits()
    {
        var budget = Math.Max(minimumSplitAttempts, (int)((Fix64)splitAttempts.Count * maximumSplitAttemptsFraction));
        var attempts = 0;
        while (attempts < budget && splitAttempts.TryUnsafeDequeueFirst(out var attempt))
        {
            // A connection can be queued twice. By its second turn it may be serving someone else, in any space.
            var connection = attempt.Connection;
            if (connection.generation != attempt.Generation || !connection.SlatedForRemoval)
                continue;

            connection.SlatedForRemoval = false;
            connection.RemoveReferencesFromConnectedMembers();
            if (TryToSplitMembersOf(connection))
                attempts++;
            if (connection.Owner is null)
                PhysicsResources.GiveBack(connection);
        }
    }

    private bool TryToSplitMembersOf(SimulationIslandConnection connection)
    {
        var searched = false;
        var entries = connection.entries;
        for (var i = 0; i < entries.Count; i++)
        {
            for (var j = i + 1; j < entries.Count; j++)
                searched |= TryToSplit(entries.Elements[i].Member, entries.Elements[j].Member);
        }
        return searched;
    }

    /// <summary>Separates two members of one island if no path links them any more.</summary>
    /// <returns>Whether a search was needed, whatever it found.</returns>
    private bool TryToSplit(SimulationIslandMember member1, SimulationIslandMember member2)
    {
        if (IslandOf(member1) is not { } island || island != IslandOf(member2))
            return false;

        firstSide.Claim(member1);
        secondSide.Claim(member2);
        if (!SidesMeet())
        {
            (firstSide.IsExhausted ? firstSide : secondSide).MoveMembersTo(TakeIsland());
            member1.Activate();
            member2.Activate();
        }
        firstSide.Clear();
        secondSide.Clear();
        return true;
    }

    // The sides take turns, so the cost is bounded by the smaller of the two pieces.
    private bool SidesMeet()
    {
        while (!firstSide.IsExhausted && !secondSide.IsExhausted)
        {
            if (firstSide.AdvanceMeetsOtherSide() || secondSide.AdvanceMeetsOtherSide())
                return true;
        }
        return false;
    }

    /// <summary>Visits the islands round-robin, carrying on from where the last step stopped.</summary>
    private void DeactivateObjects()
    {
        var visitsLeft = simulationIslands.Count;
        var membersSeen = 0;
        while (visitsLeft-- > 0 && simulationIslands.Count > 0 && membersSeen < MaximumDeactivationAttemptsPerFrame)
        {
            deactivationIslandIndex = (deactivationIslandIndex + 1) % simulationIslands.Count;
            var island = simulationIslands.Elements[deactivationIslandIndex];
            if (island.memberCount == 0)
            {
                simulationIslands.FastRemoveAt(deactivationIslandIndex);
                GiveBackIsland(island);
            }
            else
            {
                island.TryToDeactivate();
                membersSeen += island.memberCount;
            }
        }
    }

    // A body that has moved to another space keeps its old connections until the old space has flushed them. They
    // must not carry islands from one space into the other.
    private SimulationIsland? IslandOf(SimulationIslandMember member) =>
        member.DeactivationManager == this ? member.SimulationIsland : null;

    private SimulationIslandMember? FirstMemberWithIsland(
        SimulationIslandConnection connection,
        SimulationIslandMember? except = null
    )
    {
        foreach (var entry in connection.entries)
        {
            if (entry.Member != except && IslandOf(entry.Member) is not null)
                return entry.Member;
        }
        return null;
    }

    private void MergeIslandsOf(SimulationIslandConnection connection)
    {
        var entries = connection.entries;
        var current = IslandOf(entries.Elements[0].Member);
        for (var i = 1; i < entries.Count; i++)
        {
            var island = IslandOf(entries.Elements[i].Member);
            if (island != current)
                current = Merge(current, island);
        }
    }

    /// <summary>Hangs the smaller of two different roots under the larger, and wakes the result.</summary>
    private static SimulationIsland Merge(SimulationIsland? s1, SimulationIsland? s2)
    {
        if (s1 is null || (s2 is not null && s2.memberCount > s1.memberCount))
            (s1, s2) = (s2!, s1);
        s1.isActive = true;
        if (s2 is not null)
            s2.immediateParent = s1;
        return s1;
    }

    private SimulationIsland TakeIsland()
    {
        var island = islandPool.Take();
        simulationIslands.Add(island);
        return island;
    }

    private void GiveBackIsland(SimulationIsland island)
    {
        island.CleanUp();
        islandPool.GiveBack(island);
    }

    private readonly record struct SplitAttempt(SimulationIslandConnection Connection, int Generation);
}
