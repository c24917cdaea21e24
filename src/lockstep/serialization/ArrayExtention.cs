namespace Kelvane.Lockstep.Serialization;

/// <summary>Array equality by content. Null equals only null, not the empty array.</summary>
public static class ArrayExtention
{
    public static bool EqualsEx(this byte[]? a, byte[]? b) => EqualsEx<byte>(a, b);

    public static bool EqualsEx<T>(this T[]? a, T[]? b) =>
        a is null || b is null ? a == b : new ReadOnlySpan<T>(a).SequenceEqual(b, comparer: null);
}
