/*
 * Exercises the unmanaged block helpers, the native pools that recycle fixed-size blocks, and the
 * managed object pool. The native tests work on raw pointers, so each block must be freed once,
 * either by the test or by an owning pool.
 */
using Kelvane.Lockstep.Memory;

namespace Kelvane.Lockstep.Tests;

public unsafe class MemoryTests
{
    [Fact]
    public void Block_operations_touch_exactly_their_bytes()
    {
        var block = NativeHelper.Alloc(7);
        new Span<byte>(block, 7).Fill(9);
        NativeHelper.Zero(block + 1, 3);
        // A refused resize leaves the block as it was, and it is used again below.
        Assert.Throws<ArgumentOutOfRangeException>(() => NativeHelper.Resize(block, 7, 6));
        Assert.Throws<ArgumentOutOfRangeException>(() => NativeHelper.Zero(block, -1));

        // The old size is given as 6 although the block has 7 bytes, so the seventh, a 9, is not
        // carried over and the two added bytes are zero.
        var grown = NativeHelper.Resize(block, 6, 8);
        Assert.Equal([9, 0, 0, 0, 9, 9, 0, 0], new Span<byte>(grown, 8).ToArray());
        NativeHelper.Free(grown);
        Assert.Throws<NullReferenceException>(() => NativeHelper.Free(IntPtr.Zero));
    }

    [Theory]
    [InlineData(16, true)]
    [InlineData(24, false)]
    public void A_native_pool_hands_a_returned_block_back_zeroed(int size, bool owning)
    {
        var pool = NativeFactory.GetPool(size, owning);
        // The size alone finds the pool; the owning flag of a later call changes nothing.
        Assert.Same(pool, NativeFactory.GetPool(size, !owning));
        // Get gives null on an empty pool, where ForceGet allocates.
        Assert.True(pool.Get() == null);
        var (first, second) = ((nint)pool.ForceGet(), (nint)pool.ForceGet());
        *(long*)(second + 8) = -1;
        pool.Return((void*)first);
        pool.Return((void*)second);
        // The block returned last comes out first, with the -1 written at offset 8 wiped.
        Assert.Equal(second, (nint)pool.Get());
        Assert.Equal(0, *(long*)(second + 8));
        Assert.Equal(size, NativeFactory.MemSize);

        NativeFactory.Clear();
        Assert.Equal(0, pool.MemSize);
        // A pool that does not own its blocks leaves this one, which is still out, to the test.
        if (!owning)
            NativeHelper.Free(second);
        Assert.Throws<NullReferenceException>(() => pool.Return(null));
    }

    [Fact]
    public void An_object_pool_recycles_and_does_not_announce_reuse()
    {
        var item = Pool.Get<Counter>();
        Pool.Return(item);
        // Returning null adds nothing: after the one pooled item is taken, the next Get makes a
        // new one.
        Pool.Return<Counter>(null);
        Assert.Same(item, Pool.Get<Counter>());
        Assert.NotSame(item, Pool.Get<Counter>());
        Assert.Equal("""{"Calls":"recycle"}""", item.ToString());
    }

    private sealed class Counter : BaseRecyclable
    {
        public string Calls = "";

        public override void OnReuse() => Calls += "reuse";

        public override void OnRecycle() => Calls += "recycle";
    }
}
