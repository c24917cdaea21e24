using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Kelvane.Lockstep.Memory;

/// <summary>Raw blocks of the process heap. The holder of a block knows its size and frees it.</summary>
public unsafe class NativeHelper
{
    /// <summary>The alignment of records laid out in a block.</summary>
    public const int STRUCT_PACK = 4;

    /// <summary>A block with undefined contents.</summary>
    public static byte* Alloc(int size) => (byte*)NativeMemory.Alloc(Checked(size));

    public static byte* AllocAndZero(int size) => (byte*)NativeMemory.AllocZeroed(Checked(size));

    public static void Zero(void* ptr, int size) => NativeMemory.Clear(ptr, Checked(size));

    public static void Zero(byte* ptr, int size) => Zero((void*)ptr, size);

    public static void Copy(void* dest, void* src, int size) => NativeMemory.Copy(src, dest, Checked(size));

    public static void Copy(byte* dest, byte* src, int size) => Copy((void*)dest, src, size);

    /// <summary>Moves a block into a zeroed one that is no smaller, and frees the old.</summary>
    public static byte* Resize(void* src, int srcSize, int dstSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(srcSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(srcSize, dstSize);
        if (src == null)
            NullPointer();
        var block = AllocAndZero(dstSize);
        Copy(block, src, srcSize);
        Free(src);
        return block;
    }

    public static void Free(void* ptr)
    {
        if (ptr == null)
            NullPointer();
        NativeMemory.Free(ptr);
    }

    public static void Free(IntPtr ptr) => Free((void*)ptr);

    [DoesNotReturn]
    public static void NullPointer() => throw new NullReferenceException("Method invoked on null pointer.");

    [DoesNotReturn]
    public static void ArrayOutOfRange() => throw new ArgumentOutOfRangeException("Array index out of range");

    [DoesNotReturn]
    public static void BufferSizeMissMatch(string info) => throw new BufferSizeMissMatchException(info);

    private static nuint Checked(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        return (nuint)size;
    }

    /// <summary>A block is not of the size that its user needs.</summary>
    public class BufferSizeMissMatchException(string info) : Exception("Buffer Size miss match!! " + info);
}
