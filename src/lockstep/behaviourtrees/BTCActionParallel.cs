/*
 * Holds a parallel's state for each child in two fixed tables, stored inline so that the record
 * stays unmanaged and can lie in the native working data. The flag table keeps its booleans as 0
 * or 1 bytes in the same type that holds the statuses, and so shares its range check. Init fills
 * all the slots, however many children there are.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kelvane.Lockstep.Memory;

namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>The record of a parallel.</summary>
[StructLayout(LayoutKind.Sequential, Pack = NativeHelper.STRUCT_PACK)]
public struct BTCActionParallel
{
    public BTCParallelStatusEval evaluationStatus;
    public BTCParallelStatusRunning StatusRunning;
}

/// <summary>For each child of a parallel, whether it evaluated true.</summary>
[StructLayout(LayoutKind.Sequential, Pack = NativeHelper.STRUCT_PACK)]
public struct BTCParallelStatusEval
{
    public const int Size = BTCParallelStatusRunning.Size;

    private BTCParallelStatusRunning _entries;

    public bool this[int index]
    {
        readonly get => _entries[index] != 0;
        set => _entries[index] = value ? (byte)1 : (byte)0;
    }

    public void Init(bool value) => _entries.Init(value ? (byte)1 : (byte)0);

    public readonly void CheckIdx(int index) => _entries.CheckIdx(index);
}

/// <summary>For each child of a parallel, the low 8 bits of its last status.</summary>
[StructLayout(LayoutKind.Sequential, Pack = NativeHelper.STRUCT_PACK)]
public struct BTCParallelStatusRunning
{
    /// <summary>
    /// Sizes both tables, so each added slot makes the record two bytes larger.
    /// </summary>
    public const int Size = 16;

    private Entries _entries;

    public byte this[int index]
    {
        readonly get
        {
            CheckIdx(index);
            return _entries[index];
        }
        set
        {
            CheckIdx(index);
            _entries[index] = value;
        }
    }

    /// <summary>
    /// The span covers this struct's own storage, so the fill happens in place.
    /// </summary>
    public void Init(byte value) => ((Span<byte>)_entries).Fill(value);

    public readonly void CheckIdx(int index)
    {
        // As uint, -1 becomes 4294967295, so one comparison rejects negative indexes as well as 16
        // and above.
        if ((uint)index >= Size)
            NativeHelper.ArrayOutOfRange();
    }

    [InlineArray(Size)]
    private struct Entries
    {
        private byte _first;
    }
}
