namespace Kelvane.Physics.Core.Deactivation;

/// <summary>Dynamic bodies that are linked by contacts or constraints, and so sleep and wake together.</summary>
/// <remarks>Islands form a union-find forest. Only a root's activity counts; members move up to it lazily.</remarks>
public sealed class SimulationIsland
{
    internal SimulationIsland immediateParent;
    internal bool allowDeactivation = true;
    internal bool isActive = true;
    internal int memberCount;
    private int deactivationCandidateCount;

    /// <summary>Scratch for <see cref="SideBySideUpdates"/>, which stamps it with its plan.</summary>
    internal int updateClaim;

    public SimulationIsland()
    {
        immediateParent = this;
    }

    /// <summary>The root of this island's tree.</summary>
    public SimulationIsland Parent
    {
        get
        {
            var island = this;
            while (island.immediateParent != island)
                island = island.immediateParent;
            return island;
        }
    }

    public bool IsActive
    {
        get => isActive;
        set => isActive = value;
    }

    public int MemberCount => memberCount;

    public int DeactivationCandidateCount => deactivationCandidateCount;

    public void Add(SimulationIslandMember member)
    {
        if (!member.IsDynamic || member.simulationIsland is not null)
            throw new ArgumentException("Member either is not dynamic or already has a simulation island; cannot add.");
        member.simulationIsland = this;
        memberCount++;
        if (member.IsDeactivationCandidate)
            BecameDeactivationCandidate();
    }

    public void Remove(SimulationIslandMember member)
    {
        if (member.simulationIsland != this)
            throw new ArgumentException("Member does not belong to island; cannot remove.");
        member.simulationIsland = null;
        memberCount--;
        if (member.IsDeactivationCandidate)
            BecameNonDeactivationCandidate();
    }

    /// <summary>
    /// Puts the island to sleep if every member is ready and no kinematic body has just moved against it.
    /// </summary>
    /// <returns>Whether this call put it to sleep.</returns>
    public bool TryToDeactivate()
    {
        if (!allowDeactivation)
        {
            allowDeactivation = true;
            return false;
        }
        if (!isActive || deactivationCandidateCount != memberCount)
            return false;
        isActive = false;
        return true;
    }

    // allowDeactivation survives on purpose: resetting it would change when bodies fall asleep.
    internal void CleanUp()
    {
        memberCount = 0;
        deactivationCandidateCount = 0;
        isActive = true;
        immediateParent = this;
    }

    internal void MemberActivated() => isActive = true;

    // Atomic, because a force field may wake the members of one island side by side.
    internal void BecameDeactivationCandidate() => Interlocked.Increment(ref deactivationCandidateCount);

    internal void BecameNonDeactivationCandidate() => Interlocked.Decrement(ref deactivationCandidateCount);
}
