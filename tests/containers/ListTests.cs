/*
 * Checks the list types, the observable collections and the read-only view through their visible
 * contents and, where order or leftovers matter, their backing arrays. The cases centre on growth,
 * the order left by each kind of edit, the border between used and spare slots, and when changes
 * are reported.
 */
using Kelvane.Containers.Lookups;

namespace Kelvane.Containers.Tests;

public class ListTests
{
    [Fact]
    public void A_raw_list_doubles_or_grows_to_fit_a_range()
    {
        RawList<int> list = [1, 2, 3];
        Assert.Equal(4, list.Capacity);
        // Thirteen items are needed and doubling 4 would give only 8, so the capacity becomes
        // exactly 13. The next single Add finds it full and doubles it to 26.
        list.AddRange(Enumerable.Range(4, 10).ToList());
        Assert.Equal(13, list.Capacity);
        list.Add(14);
        Assert.Equal(26, list.Capacity);
        // The list is its own source and must grow from 26 to hold 28, so the items to copy have
        // to be fixed before the count changes.
        list.AddRange(list);
        Assert.Equal([.. Enumerable.Range(1, 14), .. Enumerable.Range(1, 14)], list.ToArray());
    }

    /// <summary>
    /// The fast edits move a single item instead of shifting the tail: an insert sends the
    /// displaced item to the end, a removal fills the gap with the last one. An insert index past
    /// the end appends.
    /// </summary>
    [Theory]
    [InlineData("insert", 1, "axbc")]
    [InlineData("insert", 7, "abcx")]
    [InlineData("fast insert", 1, "axcb")]
    [InlineData("fast insert", 3, "abcx")]
    [InlineData("remove", 0, "bc\0\0")]
    [InlineData("fast remove", 0, "cb\0\0")]
    [InlineData("fast remove", 2, "ab\0\0")]
    public void Edits_leave_a_known_order_and_reset_freed_slots(string edit, int index, string slots)
    {
        var list = new RawList<char>("abc".ToCharArray());
        Action<int> apply = edit switch
        {
            "insert" => i => list.Insert(i, 'x'),
            "fast insert" => i => list.FastInsert(i, 'x'),
            "remove" => list.RemoveAt,
            _ => list.FastRemoveAt,
        };

        // The refused call must leave the list untouched, because the slots checked below reflect
        // only the second call.
        Assert.Throws<ArgumentOutOfRangeException>("index", () => apply(-1));
        apply(index);

        Assert.Equal(slots, new string(list.Elements));
        Assert.Equal(slots.TrimEnd('\0').Length, list.Count);
    }

    [Fact]
    public void Spare_slots_are_out_of_bounds()
    {
        RawList<int> list = [1];
        Assert.Throws<IndexOutOfRangeException>(() => list[1]);
        Assert.Throws<ArgumentOutOfRangeException>("index", () => list.RemoveAt(1));
        Assert.Throws<ArgumentException>(() => new RawList<int>(0));
        // Zero is what an unused int slot holds, so a search running past the count could wrongly
        // report one.
        Assert.Equal(-1, list.IndexOf(0));
    }

    [Fact]
    public void A_cursor_follows_removals_made_on_the_way()
    {
        RawList<char> list = ['a', 'b', 'c'];
        var seen = "";
        foreach (var item in list)
        {
            seen += item;
            // The first removal moves 'c' into slot 0, behind the cursor, which goes on to 'b' in
            // slot 1. So 'c' is never seen, and the second removal finds nothing.
            list.FastRemove('a');
        }
        Assert.Equal("ab", seen);
    }

    [Fact]
    public void A_value_list_swaps_on_removal_and_does_not_find_stale_slots()
    {
        var list = new RawValueList<int>(1);
        for (var i = 1; i <= 3; i++)
            list.Add(ref i);
        var one = 1;
        Assert.True(list.Remove(ref one));
        // The last item, 3, fills the gap and its old slot keeps its value, unlike in the raw
        // list.
        Assert.Equal([3, 2, 3, 0], list.Elements);

        list.Clear();
        // The value sought is read from the slot itself, so only a search bounded by the count of
        // zero can miss it.
        Assert.Equal(-1, list.IndexOf(ref list.Elements[0]));
    }

    [Fact]
    public void Tiny_lists_hold_eight_and_ignore_what_is_out_of_range()
    {
        TinyList<int> list = default;
        TinyStructList<int> structs = default;
        // The ninth Add returns false instead of growing or throwing.
        for (var i = 1; i <= 9; i++)
            Assert.Equal((i <= 8, i <= 8), (list.Add(i), structs.Add(ref i)));

        var (two, nine) = (2, 9);
        Assert.True(list.Remove(two) && structs.Remove(ref two));
        Assert.False(list.Remove(nine) || structs.Remove(ref nine) || structs.Replace(7, ref nine));
        // Seven items remain, so index 7 is just past the end and the write is dropped. Reading it
        // back below gives 0.
        list[7] = nine;
        int[] expected = [1, 3, 4, 5, 6, 7, 8, 0];
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal((expected[i], i < 7, expected[i]), (list[i], structs.Get(i, out var item), item));
        Assert.Equal("TinyList<Int32>, Count: 7", list.ToString());
    }

    [Fact]
    public void Tiny_lists_compare_and_hash_as_plain_values()
    {
        TinyList<string> list = default;
        list.Add("a");
        var copy = list;
        Assert.True(list.Equals(copy));
        Assert.Equal(list.GetHashCode(), copy.GetHashCode());
        // Assigning the struct copied its items, so this write does not reach the first list.
        copy[0] = "b";
        Assert.False(list.Equals(copy));
        Assert.True(default(TinyStructList<int>).Equals(default(TinyStructList<int>)));
    }

    [Fact]
    public void Observable_collections_report_each_change_once_it_is_made()
    {
        var list = new ObservableList<int>([]);
        var states = new List<string>();
        // The handler reads the list during the event, so each entry shows the state after the
        // change. Removing the missing 9 adds no entry, while clearing the already empty list
        // still does.
        list.Changed += changed => states.Add(string.Concat(changed));
        list.Add(1);
        list.Insert(0, 2);
        list[1] = 3;
        list.Remove(9);
        list.RemoveAt(0);
        list.Remove(3);
        list.Clear();
        Assert.Equal(["1", "21", "23", "3", "", ""], states);

        var map = new ObservableDictionary<int, int>();
        var counts = new List<int>();
        map.Changed += () => counts.Add(map.WrappedDictionary.Count);
        map.Add(1, 1);
        // A refused duplicate and the removal of a missing key raise no event, so only two counts
        // are recorded.
        Assert.Throws<ArgumentException>(() => map.Add(1, 2));
        map.Remove(2);
        map.Remove(1);
        Assert.Equal([1, 0], counts);
    }

    [Fact]
    public void A_read_only_view_is_live_and_refuses_changes()
    {
        var list = new RawList<int>();
        IList<int> view = new ReadOnlyList<int>(list);
        // The item is added after the view was made, so finding it there proves that the view
        // reads through to the list.
        list.Add(5);
        Action[] changes = [() => view[0] = 1, () => view.Add(1), () => view.RemoveAt(0), view.Clear];
        Assert.All(changes, change => Assert.Throws<NotSupportedException>(change));
        Assert.Equal([5], view);
    }
}
