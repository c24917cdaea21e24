using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Kelvane.Physics.Core;

/// <summary>Asks the processor to load memory that is about to be used. It changes no result.</summary>
internal static class CacheHint
{
    private const int LineSize = 64;

    /// <summary>
    /// Fetches cache lines from the start of an object on. The collector keeps objects in the order in which they were
    /// made, so what follows is whatever its constructor made. A hint cannot fault, so the count need not be exact.
    /// Where .NET offers no such instruction this does nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? first, int lines)
    {
        if (!Sse.IsSupported || first == null)
            return;
        var address = (byte*)Unsafe.As<object, nint>(ref first);
        for (int line = 0; line < lines; line++)
            Sse.Prefetch0(address + line * LineSize);
    }

    /// <summary>Fetches the cache line that holds a field. The object may move meanwhile: a hint cannot fault.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref readonly T field)
    {
        if (Sse.IsSupported)
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.AsRef(in field)));
    }
}
