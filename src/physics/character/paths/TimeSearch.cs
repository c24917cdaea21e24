namespace Kelvane.Physics.Character.Paths;

/// <summary>Binary search in a list that is sorted by time.</summary>
internal static class TimeSearch
{
    /// <summary>The index of the last item strictly before a time, or 0 if there is none.</summary>
    public static int LastBefore<TItem>(List<TItem> items, Fix64 time, Func<TItem, Fix64> timeOf)
    {
        var (low, high) = (0, items.Count);
        while (high - low > 1)
        {
            int middle = (low + high) / 2;
            if (time > timeOf(items[middle]))
                low = middle;
            else
                high = middle;
        }
        return low;
    }
}
