using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.Deactivation;

/// <summary>Something that sleeps and wakes with a simulation island.</summary>
public interface ISimulationIslandMemberOwner
{
    SimulationIslandMember ActivityInformation { get; }
}

/// <summary>Which side of a split search has reached a member.</summary>
public enum SimulationIslandSearchState
{
    Unclaimed,
    OwnedByFirst,
    OwnedBySecond,
}

/// <summary>An entity's activity record: whether it is awake, and how long it has been slow.</summary>
public class SimulationIslandMember(Entity owner)
{
    internal readonly Entity owner = owner;
    internal readonly RawList<SimulationIslandConnection> connections = new(16);

    // With an island: seconds spent below the velocity limit. Without one it is a flag: -1 while moving, 0 in the
    // first step at rest, 1 once inactive.
    internal Fix64 velocityTimeBelowLimit;
    internal bool isSlowing;
    internal bool allowStabilization = true;

    // The island that counts this member, which after a merge need not be a root.
    internal SimulationIsland? simulationIsland;
    internal SimulationIslandSearchState searchState;

    private Fix64 previousVelocity;
    private bool isDeactivationCandidate;
    private bool previouslyActive = true;
    private bool isAlwaysActive;

    /// <summary>Raised by the first deactivation update that finds the member awake again.</summary>
    public event Action<SimulationIslandMember>? Activated;

    /// <summary>Raised by the first deactivation update that finds the member asleep.</summary>
    public event Action<SimulationIslandMember>? Deactivated;

    public event Action<SimulationIslandMember>? BecameDeactivationCandidate;

    public event Action<SimulationIslandMember>? BecameNonDeactivationCandidate;

    public Entity Owner => owner;

    public ReadOnlyList<SimulationIslandConnection> Connections => new(connections);

    public DeactivationManager? DeactivationManager { get; internal set; }

    /// <summary>The root island; null for a kinematic member and outside a space.</summary>
    public SimulationIsland? SimulationIsland
    {
        get => simulationIsland?.Parent;
        internal set => simulationIsland = value;
    }

    public bool IsDynamic => owner.isDynamic;

    public bool IsActive
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => simulationIsland is { } island ? island.Parent.isActive : velocityTimeBelowLimit <= Fix64.Zero;
    }

    /// <summary>Keeps the member, and so its whole island, from sleeping.</summary>
    public bool IsAlwaysActive
    {
        get => isAlwaysActive;
        set
        {
            isAlwaysActive = value;
            if (value)
                Activate();
        }
    }

    /// <summary>Whether the body gets extra damping when it is nearly at rest.</summary>
    public bool AllowStabilization
    {
        get => allowStabilization;
        set => allowStabilization = value;
    }

    /// <summary>Whether the member is ready to sleep. An island sleeps when all of its members are.</summary>
    public bool IsDeactivationCandidate
    {
        get => isDeactivationCandidate;
        private set
        {
            if (value && !isDeactivationCandidate)
            {
                isDeactivationCandidate = true;
                simulationIsland?.BecameDeactivationCandidate();
                OnBecameDeactivationCandidate();
            }
            else if (!value && isDeactivationCandidate)
            {
                isDeactivationCandidate = false;
                simulationIsland?.BecameNonDeactivationCandidate();
                OnBecameNonDeactivationCandidate();
            }
            if (!value)
                velocityTimeBelowLimit = Fix64.Zero;
        }
    }

    /// <summary>Wakes the member and its island, and restarts its wait for sleep.</summary>
    public void Activate()
    {
        IsDeactivationCandidate = false;
        if (SimulationIsland is { } island)
            island.isActive = true;
        else
            velocityTimeBelowLimit = -Fix64.One;
    }

    protected void OnActivated() => Activated?.Invoke(this);

    protected void OnDeactivated() => Deactivated?.Invoke(this);

    protected void OnBecameDeactivationCandidate() => BecameDeactivationCandidate?.Invoke(this);

    protected void OnBecameNonDeactivationCandidate() => BecameNonDeactivationCandidate?.Invoke(this);

    internal void UpdateDeactivationCandidacy(Fix64 dt)
    {
        var velocity = owner.linearVelocity.LengthSquared() + owner.angularVelocity.LengthSquared();
        var active = IsActive;
        if (active)
        {
            TryToCompressIslandHierarchy();
            isSlowing = velocity <= previousVelocity;
            if (IsDynamic)
                UpdateDynamicCandidacy(velocity, dt);
            else
                UpdateKinematicCandidacy(velocity);
        }
        previousVelocity = velocity;

        if (previouslyActive && !active)
            OnDeactivated();
        else if (active && !previouslyActive)
        {
            simulationIsland?.MemberActivated();
            OnActivated();
        }
        previouslyActive = active;
    }

    /// <summary>Moves the member from an island that was absorbed by a merge into the root.</summary>
    /// <remarks>Members take their turns in order, so the move takes no lock.</remarks>
    internal void TryToCompressIslandHierarchy()
    {
        if (simulationIsland is not { } island || island.immediateParent == island)
            return;
        island.Remove(this);
        island.Parent.Add(this);
    }

    internal int AddConnectionReference(SimulationIslandConnection connection)
    {
        connections.Add(connection);
        return connections.Count - 1;
    }

    internal void RemoveConnectionReference(SimulationIslandConnection connection, int index)
    {
        if (index >= connections.Count)
            return;
        connections.FastRemoveAt(index);
        if (index < connections.Count)
            connections.Elements[index].SetListIndex(this, index);
    }

    private void UpdateDynamicCandidacy(Fix64 velocity, Fix64 dt)
    {
        var manager = DeactivationManager!;
        if (manager.IsSlow(velocity))
            velocityTimeBelowLimit += dt;
        else
            velocityTimeBelowLimit = Fix64.Zero;

        var slowForLongEnough = velocityTimeBelowLimit > manager.lowVelocityTimeMinimum;
        if (isAlwaysActive || (isDeactivationCandidate && !slowForLongEnough))
            IsDeactivationCandidate = false;
        else if (slowForLongEnough && isSlowing)
            IsDeactivationCandidate = true;
    }

    private void UpdateKinematicCandidacy(Fix64 velocity)
    {
        IsDeactivationCandidate = velocity == Fix64.Zero && !isAlwaysActive;
        if (!isDeactivationCandidate)
            velocityTimeBelowLimit = -Fix64.One;
        else if (velocityTimeBelowLimit == Fix64.Zero)
            velocityTimeBelowLimit = Fix64.One;
        else if (velocityTimeBelowLimit < Fix64.Zero)
            velocityTimeBelowLimit = Fix64.Zero;

        if (velocityTimeBelowLimit <= Fix64.Zero)
            KeepNeighboursAwake();
    }

    private void KeepNeighboursAwake()
    {
        for (var i = 0; i < connections.Count; i++)
        {
            var entries = connections.Elements[i].entries;
            for (var j = entries.Count - 1; j >= 0; j--)
            {
                var neighbour = entries.Elements[j].Member;
                if (neighbour.DeactivationManager != DeactivationManager)
                    continue;
                if (neighbour.SimulationIsland is { } island)
                {
                    island.isActive = true;
                    island.allowDeactivation = false;
                }
            }
        }
    }
}
