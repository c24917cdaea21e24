namespace Kelvane.Lockstep.Memory;

/// <summary>Recycles raw blocks of one size, and hands each out zeroed.</summary>
/// <param name="typeSize">The size of every block, in bytes.</param>
/// <param name="isAutoPtr">Whether the pool also owns the blocks in use, and frees them in <see cref="Clear"/>.</param>
public unsafe class NativePool(int typeSize, bool isAutoPtr)
{
    private readonly List<IntPtr> _autoRefPtrs = [];
    private readonly Stack<IntPtr> _allPtrs = new();

    /// <summary>The bytes held in idle blocks.</summary>
    public int MemSize => typeSize * _allPtrs.Count;

    /// <summary>The block returned last, or null when none is idle.</summary>
    public void* Get()
    {
        if (!_allPtrs.TryPop(out var block))
            return null;
        NativeHelper.Zero((void*)block, typeSize);
        return (void*)block;
    }

    /// <summary>An idle block, or else a new one.</summary>
    public void* ForceGet()
    {
        var block = Get();
        if (block != null)
            return block;
        block = NativeHelper.AllocAndZero(typeSize);
        if (isAutoPtr)
            _autoRefPtrs.Add((IntPtr)block);
        return block;
    }

    /// <summary>Takes a block back. Its size and origin are not checked, nor that it is returned only once.</summary>
    public void Return(void* ptr)
    {
        if (ptr == null)
            NativeHelper.NullPointer();
        _allPtrs.Push((IntPtr)ptr);
    }

    public void Clear()
    {
        IEnumerable<IntPtr> owned = isAutoPtr ? _autoRefPtrs : _allPtrs;
        foreach (var block in owned)
            NativeHelper.Free(block);
        _autoRefPtrs.Clear();
        _allPtrs.Clear();
    }
}
