/*
 * Does the in-place array work for lists that keep their own element count. No state is held here:
 * callers pass the array and a count, and update that count themselves. Insertion takes the count
 * before it grows, while both removals take it already lowered.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Kelvane.Containers.Collections;

/// <summary>The array operations that the lists share.</summary>
internal static class ListSlots
{
    public const int DefaultCapacity = 4;

    public static T[] Allocate<T>(int capacity) =>
        capacity > 0 ? new T[capacity] : throw new ArgumentException("Initial capacity must be positive.");

    public static T[] Reallocate<T>(T[] elements, int capacity, int count)
    {
        var result = new T[capacity];
        Array.Copy(elements, result, count);
        return result;
    }

    public static void RequireLive(int index, int count)
    {
        // The casts turn a negative index into a huge number, -1 into 4294967295, so one
        // comparison rejects both ends.
        if ((uint)index >= (uint)count)
            ThrowNotLive(nameof(index));
    }

    public static void Insert<T>(T[] elements, int count, int index, T item)
    {
        // Needs a free slot past the count. With count 4 and index 1, slots 1 to 3 move to 2 to 4.
        Array.Copy(elements, index, elements, index + 1, count - index);
        elements[index] = item;
    }

    public static void Remove<T>(T[] elements, int newCount, int index)
    {
        if (index < newCount)
            Array.Copy(elements, index + 1, elements, index, newCount - index);
        // The vacated slot is reset so that the array stops holding a reference.
        elements[newCount] = default!;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void FastRemove<T>(T[] elements, int newCount, int index)
    {
        if (index < newCount)
            elements[index] = elements[newCount];
        elements[newCount] = default!;
    }

    public static int IndexOf<T>(ReadOnlySpan<T> live, in T item)
    {
        for (var i = 0; i < live.Length; i++)
        {
            if (EqualityComparer<T>.Default.Equals(live[i], item))
                return i;
        }
        return -1;
    }

    [DoesNotReturn]
    private static void ThrowNotLive(string parameter) => throw new ArgumentOutOfRangeException(parameter);
}
