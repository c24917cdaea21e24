namespace Kelvane.Physics.Core.Deactivation;

/// <summary>Something that links bodies into one simulation island.</summary>
public interface ISimulationIslandConnectionOwner
{
    SimulationIslandConnection SimulationIslandConnection { get; }
}

/// <summary>The members that one constraint or contact manifold links.</summary>
public sealed class SimulationIslandConnection
{
    internal readonly RawList<Entry> entries = new(2);

    // Counts the connection's lives, so that a split queue can tell that it has been recycled since it was queued.
    internal int generation;

    public ReadOnlyList<Entry> Members => new(entries);

    /// <summary>Null once the owner has let go; the split queue then returns the connection to its pool.</summary>
    public ISimulationIslandConnectionOwner? Owner { get; set; }

    /// <summary>Removed from its manager, but still listed by its members until its split attempt has run.</summary>
    public bool SlatedForRemoval { get; internal set; }

    public DeactivationManager? DeactivationManager { get; internal set; }

    public void Add(SimulationIslandMember member) => entries.Add(new Entry { Member = member, Index = -1 });

    public void AddReferencesToConnectedMembers()
    {
        for (var i = 0; i < entries.Count; i++)
            entries.Elements[i].Index = entries.Elements[i].Member.AddConnectionReference(this);
    }

    public void RemoveReferencesFromConnectedMembers()
    {
        for (var i = 0; i < entries.Count; i++)
            entries.Elements[i].Member.RemoveConnectionReference(this, entries.Elements[i].Index);
    }

    internal void SetListIndex(SimulationIslandMember member, int index)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries.Elements[i].Member == member)
            {
                entries.Elements[i].Index = index;
                return;
            }
        }
    }

    internal void CleanUp()
    {
        generation++;
        SlatedForRemoval = false;
        entries.Clear();
        Owner = null;
        DeactivationManager = null;
    }

    /// <summary>A member, and where the connection sits in that member's list.</summary>
    public struct Entry
    {
        public SimulationIslandMember Member;
        public int Index;
    }
}
