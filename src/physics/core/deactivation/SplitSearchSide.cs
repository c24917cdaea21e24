namespace Kelvane.Physics.Core.Deactivation;

/// <summary>One half of the two-sided breadth-first search that looks for a path between two members.</summary>
internal sealed class SplitSearchSide(SimulationIslandSearchState mark)
{
    // Everything reached so far. The members from index `next` on are the search's queue.
    private readonly RawList<SimulationIslandMember> reached = new();
    private int next;

    public bool IsExhausted => next == reached.Count;

    public void Claim(SimulationIslandMember member)
    {
        member.searchState = mark;
        reached.Add(member);
    }

    /// <summary>Claims the neighbours of the next queued member.</summary>
    /// <returns>Whether one of them already belongs to the other side.</returns>
    public bool AdvanceMeetsOtherSide()
    {
        var node = reached.Elements[next++];
        for (var i = 0; i < node.connections.Count; i++)
        {
            var entries = node.connections.Elements[i].entries;
            for (var j = 0; j < entries.Count; j++)
            {
                var neighbour = entries.Elements[j].Member;
                if (
                    neighbour == node
                    || neighbour.simulationIsland is null
                    || neighbour.DeactivationManager != node.DeactivationManager
                )
                    continue;
                if (neighbour.searchState == SimulationIslandSearchState.Unclaimed)
                    Claim(neighbour);
                else if (neighbour.searchState != mark)
                    return true;
            }
        }
        return false;
    }

    public void MoveMembersTo(SimulationIsland island)
    {
        foreach (var member in reached)
        {
            member.simulationIsland!.Remove(member);
            island.Add(member);
        }
    }

    public void Clear()
    {
        foreach (var member in reached)
            member.searchState = SimulationIslandSearchState.Unclaimed;
        reached.Clear();
        next = 0;
    }
}
