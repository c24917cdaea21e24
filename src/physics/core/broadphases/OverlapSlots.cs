namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>The overlaps of parts of a search made side by side, each in a list of its own.</summary>
/// <remarks>Joined in the order of the parts, they are the overlaps of the whole search made on one thread.</remarks>
internal sealed class OverlapSlots
{
    private readonly RawList<RawList<BroadPhaseOverlap>> slots = new();
    private int count;

    public RawList<BroadPhaseOverlap> this[int part] => slots.Elements[part];

    /// <summary>Gives each of the parts an empty list.</summary>
    public void Prepare(int partCount)
    {
        while (slots.Count < partCount)
            slots.Add(new());
        count = partCount;
        for (int i = 0; i < count; i++)
            slots.Elements[i].Clear();
    }

    public void JoinInto(RawList<BroadPhaseOverlap> overlaps)
    {
        for (int i = 0; i < count; i++)
        {
            overlaps.AddRange(slots.Elements[i]);
            slots.Elements[i].Clear();
        }
    }
}
