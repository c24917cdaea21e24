/*
 * Checks the pooled list, queue, map, deque and object pools, either by contents traced by hand or
 * by random operations run in step with a framework collection. The random tests have fixed seeds,
 * so a failure repeats. Sizes are powers of two: pool index 3 means 8 slots. Arrays from a pool
 * may hold old values, so the random tests borrow from DirtyPool, whose 77s would surface wherever
 * a slot is read before it is written.
 */
namespace Kelvane.Containers.Tests;

public class PooledCollectionTests
{
    /// <summary>
    /// Index p stands for 2^p elements, so 1024 fits index 10 exactly and 1025 needs 11. Counts
    /// below 1 give index 0 rather than fail.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(1024, 10)]
    [InlineData(1025, 11)]
    [InlineData(1 << 30, 30)]
    public void The_pool_index_is_the_smallest_that_fits(int count, int index) =>
        Assert.Equal(index, BufferPool<int>.GetPoolIndex(count));

    [Fact]
    public void A_growing_list_gives_its_old_array_back_cleared_and_may_add_its_own_element()
    {
        var pool = new BufferPool<int>();
        var list = new QuickList<int>(pool, 1) { 7, 8 };
        var old = list.Elements;

        // The argument refers into the full two-slot array that this very call replaces and
        // clears. The 7 must be read before the clearing, or 0 would be appended.
        list.Add(ref list.Elements[0]);
        list.Insert(1, 9);

        Assert.Equal([7, 9, 8, 7], list.Elements);
        Assert.Same(old, pool.Take(2));
        Assert.Equal([0, 0], old);
    }

    [Fact]
    public void Both_rings_agree_with_a_linked_list()
    {
        var random = new Random(1);
        var queue = new QuickQueue<int>(DirtyPool(), 0);
        var deque = new ConcurrentDeque<int>(3);
        LinkedList<int> queued = [],
            dequed = [];
        // Values start at 1, so the 0 of a failed dequeue cannot be mistaken for an item.
        for (var i = 1; i < 20_000; i++)
        {
            switch (random.Next(6))
            {
                case 0:
                    queue.Enqueue(i);
                    queued.AddLast(i);
                    break;
                case 1:
                    queue.EnqueueFirst(i);
                    queued.AddFirst(i);
                    break;
                case 2:
                    Assert.Equal(Take(queued, queued.First), (queue.TryDequeue(out var first), first));
                    Assert.Equal(Take(dequed, dequed.First), (deque.TryDequeueFirst(out first), first));
                    break;
                case 3:
                    Assert.Equal(Take(queued, queued.Last), (queue.TryDequeueLast(out var last), last));
                    Assert.Equal(Take(dequed, dequed.Last), (deque.TryDequeueLast(out last), last));
                    break;
                default:
                    queue.Compact();
                    deque.Enqueue(i);
                    dequed.AddLast(i);
                    break;
            }
            Assert.True(queued.SequenceEqual(queue));
        }

        queue.Clear();
        Assert.Equal("The queue is empty.", Assert.Throws<InvalidOperationException>(() => queue.Dequeue()).Message);

        // Gives the answer expected of a TryDequeue: the removed value, or false with 0 for an
        // empty list. A removed node keeps its Value, so it can be read afterwards.
        static (bool, int) Take(LinkedList<int> list, LinkedListNode<int>? node)
        {
            if (node is not null)
                list.Remove(node);
            return (node is not null, node?.Value ?? 0);
        }
    }

    [Fact]
    public void An_empty_queue_compacted_to_one_slot_still_serves_its_back()
    {
        var queue = new QuickQueue<int>(new BufferPool<int>(), 3);
        // In an empty queue the last index lies one slot behind the first, wrapped: (0 - 1) mod 8
        // is 7. With a single slot both are 0, just as with one item stored, so only the count
        // tells the two apart.
        Assert.Equal((0, 7), (queue.FirstIndex, queue.LastIndex));
        queue.Compact();
        Assert.Equal((0, 0), (queue.FirstIndex, queue.LastIndex));
        queue.EnqueueFirst(5);
        Assert.Equal((5, 0), (queue.DequeueLast(), queue.Count));
    }

    [Fact]
    public void A_map_reverses_on_growth_even_for_a_present_key_and_fills_holes_from_the_end()
    {
        var map = new QuickDictionary<char, int>(new(), new(), new(), 2, 1);
        foreach (var key in "abcd")
            map.Add(key, key - 'a');

        // The four slots are full, so Add grows before it finds that 'a' is present, and growth
        // turns a b c d into d c b a although nothing is added.
        Assert.False(map.Add('a', 9));
        map.Add('e', 4);
        Assert.Equal("d3c2b1a0e4", Text(map));
        // The last pair, e4, moves into the hole that c2 leaves.
        map.FastRemove('c');
        Assert.Equal("d3e4b1a0", Text(map));
        map.Compact();
        Assert.Equal("a0b1e4d3", Text(map));

        static string Text(QuickDictionary<char, int> map) =>
            string.Concat(map.Select(pair => $"{pair.Key}{pair.Value}"));
    }

    [Fact]
    public void A_map_with_colliding_hashes_on_dirty_pools_agrees_with_a_dictionary()
    {
        var random = new Random(2);
        var pool = DirtyPool();
        // Room for one element and a table of the lowest accepted power force repeated growth. The
        // loop draws from 12 * 5 = 60 keys, so each turns up both present and absent.
        var map = new QuickDictionary<int, int>(pool, pool, pool, 0, 1);
        var twin = new Dictionary<int, int>();
        for (var i = 0; i < 100_000; i++)
        {
            // Five home slots around the end of the table, so that clusters merge and wrap.
            var key = (random.Next(12) << 16) + random.Next(-3, 2);
            switch (random.Next(4))
            {
                case 0:
                    Assert.Equal(twin.TryAdd(key, i), map.Add(key, i));
                    break;
                case 1:
                    Assert.Equal(!twin.ContainsKey(key), map.AddAndReplace(key, i));
                    twin[key] = i;
                    break;
                case 2:
                    Assert.Equal(twin.Remove(key), map.FastRemove(key));
                    break;
                default:
                    map.Compact();
                    Assert.Equal(
                        (twin.TryGetValue(key, out var expected), expected),
                        (map.TryGetValue(key, out var value), value)
                    );
                    break;
            }
        }
        Assert.Equal(twin, map.ToDictionary());
    }

    /// <summary>
    /// In the first row both sizes are bad and the table size is reported, so it is checked first.
    /// Throws wants exactly ArgumentException, not a derived type.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "tableSizePower")]
    [InlineData(-1, 1, "initialElementPoolIndex")]
    public void Bad_sizes_are_refused(int poolIndex, int tableSizePower, string parameter) =>
        Assert.Throws<ArgumentException>(
            parameter,
            () => new QuickDictionary<int, int>(new(), new(), new(), poolIndex, tableSizePower)
        );

    [Fact]
    public void A_warm_cycle_allocates_nothing()
    {
        // The first cycle fills the thread's pool; the second must live off the arrays that
        // Dispose gave back. The counter covers this thread alone, so tests running in parallel do
        // not disturb it.
        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        static void Cycle()
        {
            var pool = BufferPools<int>.Thread;
            var list = new QuickList<int>(pool, 0);
            var map = new QuickDictionary<int, int>(pool, pool, pool, 0, 3);
            for (var i = 0; i < 100; i++)
            {
                list.Add(i);
                map.Add(i / 2, list.IndexOf(i));
            }
            list.Dispose();
            map.Dispose();
        }
    }

    [Theory]
    [InlineData(false, "21", "1")]
    [InlineData(true, "12", "3")]
    public void Object_pools_hand_out_and_drop_in_their_own_order(bool locking, string taken, string kept)
    {
        var made = 0;
        void Number(List<int> item) => item.Add(++made);
        ResourcePool<List<int>> pool = locking
            ? new LockingResourcePool<List<int>>(2, Number)
            : new UnsafeResourcePool<List<int>>(2, Number);

        List<int>[] items = [pool.Take(), pool.Take(), pool.Take()];
        Assert.Equal(taken + "3", string.Concat(items.Select(item => item[0])));

        foreach (var item in items.OrderBy(item => item[0]))
            pool.GiveBack(item);
        // Initialize trims the three items to one and runs the initializer on it again, hence the
        // 4 behind its first number. The unsafe pool works as a stack, giving 2 then 1 and keeping
        // 1; the locking pool as a queue, giving 1 then 2 and keeping 3.
        pool.Initialize(1);
        Assert.Equal(kept + "4", string.Concat(pool.Take()));
        Assert.Equal(0, pool.Count);
    }

    /// <summary>
    /// Holds three arrays of each size from 1 to 512, filled with 77.
    /// </summary>
    private static BufferPool<int> DirtyPool()
    {
        var pool = new BufferPool<int>();
        for (var i = 0; i < 30; i++)
            pool.GiveBack([.. Enumerable.Repeat(77, 1 << (i % 10))]);
        return pool;
    }
}
