namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>Entries kept in order of their boxes' minimum x, so that a sweep can stop early.</summary>
internal class SweepList
{
    private readonly RawList<Slot> slots = new();

    public int Count => slots.Count;

    public ref readonly Slot this[int index] => ref slots.Elements[index];

    /// <summary>An entry whose box is still empty has never computed it.</summary>
    public static void EnsureBoundingBox(BroadPhaseEntry entry)
    {
        var extent = entry.boundingBox.Max - entry.boundingBox.Min;
        if (extent.x * extent.y * extent.z == Fix64.Zero)
            entry.UpdateBoundingBox();
    }

    public void Add(BroadPhaseEntry item, Grid2DEntry? placement = null) =>
        slots.Insert(GetIndex(item.boundingBox.Min.x), new Slot(item, placement));

    public void Remove(BroadPhaseEntry item)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots.Elements[i].Item == item)
            {
                slots.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>A stable insertion sort: nearly linear, since little moves between two steps.</summary>
    public void Sort()
    {
        var elements = slots.Elements;
        for (var i = 1; i < slots.Count; i++)
        {
            var moving = elements[i];
            var j = i;
            for (; j > 0 && elements[j - 1].MinX > moving.MinX; j--)
                elements[j] = elements[j - 1];
            if (j != i)
                elements[j] = moving;
        }
    }

    /// <summary>
    /// Advances <paramref name="j"/> to the next entry whose box meets that of entry <paramref name="i"/>.
    /// </summary>
    public bool MoveToNextOverlap(int i, ref int j)
    {
        ref var a = ref slots.Elements[i].Item.boundingBox;
        while (++j < slots.Count)
        {
            ref var b = ref slots.Elements[j].Item.boundingBox;
            if (a.Max.x < b.Min.x)
                break;
            if (a.Min.y <= b.Max.y && a.Max.y >= b.Min.y && a.Min.z <= b.Max.z && a.Max.z >= b.Min.z)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Appends the entries that start at or before <paramref name="endX"/>, meet the query and are not yet listed.
    /// </summary>
    public void Query<TQuery>(TQuery query, Fix64 endX, IList<BroadPhaseEntry> output)
        where TQuery : struct, IBoxQuery
    {
        for (var i = 0; i < slots.Count && slots.Elements[i].MinX <= endX; i++)
        {
            var item = slots.Elements[i].Item;
            if (query.Meets(ref item.boundingBox) && !output.Contains(item))
                output.Add(item);
        }
    }

    // Stops at whichever equal minimum the bisection meets first.
    private int GetIndex(Fix64 x)
    {
        var (low, high) = (0, slots.Count);
        while (low < high)
        {
            var middle = (low + high) / 2;
            var minX = slots.Elements[middle].MinX;
            if (minX == x)
                return middle;
            if (minX > x)
                high = middle;
            else
                low = middle + 1;
        }
        return low;
    }

    /// <summary>An entry and, in a grid, the cells it lies in.</summary>
    public readonly record struct Slot(BroadPhaseEntry Item, Grid2DEntry? Placement)
    {
        public Fix64 MinX => Item.boundingBox.Min.x;
    }
}
