using Kelvane.Lockstep.Memory;

namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>An object that nodes cast to the game's own subclass.</summary>
public class TAny
{
    public T As<T>()
        where T : TAny => (T)this;
}

/// <summary>One agent's whole state in a tree: a zeroed native block in which each node has a slice.</summary>
/// <remarks>Derive from it to give leaves and conditions access to the agent.</remarks>
public unsafe class BTWorkingData : TAny, IDisposable
{
    /// <summary>By node number, whether the node was ever updated. Nothing clears these.</summary>
    public bool[] HasVisitedInfos = [];

    private byte* _pDatas;
    private int[] _dataOffset = [];
    private int _dataLen;

    ~BTWorkingData() => Release();

    /// <summary>Starts afresh with the layout of a <see cref="BTInfo"/>, freeing any earlier block.</summary>
    public void Init(int[] offsets, int totalMemSize)
    {
        var visited = new bool[offsets.Length];
        var block = NativeHelper.AllocAndZero(totalMemSize);
        Release();
        _pDatas = block;
        (_dataOffset, _dataLen, HasVisitedInfos) = (offsets, totalMemSize, visited);
    }

    /// <summary>The address of a node's slice, valid while this object is alive and not disposed.</summary>
    public void* GetContext(int idx)
    {
        RequireBlock();
        return _pDatas + _dataOffset[idx];
    }

    /// <summary>A plain working data with a copy of the block; a subclass's own fields are not copied.</summary>
    public BTWorkingData Clone()
    {
        RequireBlock();
        var clone = new BTWorkingData();
        clone.Init(_dataOffset, _dataLen);
        NativeHelper.Copy(clone._pDatas, _pDatas, _dataLen);
        GC.KeepAlive(this);
        return clone;
    }

    /// <summary>Does nothing; <see cref="Init"/> resets an agent.</summary>
    public void ClearRunTimeInfo() { }

    /// <summary>Frees the block. The finalizer stays registered, because <see cref="Init"/> may follow.</summary>
    public void Dispose() => Release();

    /// <summary>A node's record in place. Ask again after calling game code, which may have freed the block.</summary>
    internal ref T Record<T>(int idx)
        where T : unmanaged
    {
        var record = (T*)GetContext(idx);
        if (_dataOffset[idx] < 0 || _dataOffset[idx] > _dataLen - sizeof(T))
            NativeHelper.BufferSizeMissMatch($"the record of node {idx} is outside the block");
        return ref *record;
    }

    private void RequireBlock()
    {
        if (_pDatas == null)
            throw new InvalidOperationException("The working data has no block: it is disposed, or Init is missing.");
    }

    private void Release()
    {
        var block = _pDatas;
        _pDatas = null;
        if (block != null)
            NativeHelper.Free(block);
    }
}
