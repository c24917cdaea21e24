/*
 * Reduces values to 32-bit integers, with the overload picked by static type. Integers are cast,
 * fixed-point numbers go through a prime lookup, and strings go through Fnv1a. Vectors weight each
 * component's prime differently, so the order of components counts.
 */
using System.Numerics;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Numerics;

/// <summary>Hashes for state checksums, the same on every device and in every run. None reads or moves idx.</summary>
public static class HashCodeExtension
{
    public static int GetHash(this byte val, ref int idx) => val;

    public static int GetHash(this sbyte val, ref int idx) => val;

    public static int GetHash(this short val, ref int idx) => val;

    public static int GetHash(this ushort val, ref int idx) => val;

    public static int GetHash(this int val, ref int idx) => val;

    public static int GetHash(this uint val, ref int idx) => (int)val;

    /// <summary>
    /// Only the low 32 bits count: 1 and 4294967297 both give 1.
    /// </summary>
    public static int GetHash(this long val, ref int idx) => (int)val;

    public static int GetHash(this ulong val, ref int idx) => (int)val;

    public static int GetHash(this bool val, ref int idx) => val ? 1 : 0;

    /// <summary>32-bit FNV-1a over the UTF-16 code units, or 0 for null.</summary>
    public static int GetHash(this string? val, ref int idx) => val is null ? 0 : Fnv1a(val.AsSpan());

    public static int GetHash(this LFloat val, ref int idx) => Prime(val);

    public static int GetHash(this LVector2 val, ref int idx) => Prime(val.x) + 17 * Prime(val.y);

    public static int GetHash(this LVector3 val, ref int idx) => Prime(val.x) + 31 * Prime(val.y) + 37 * Prime(val.z);

    internal static int Fnv1a<T>(ReadOnlySpan<T> units)
        where T : IBinaryInteger<T>
    {
        // With no units the loop is skipped and this start value comes back as -2128831035, unlike
        // the 0 for a null string.
        var hash = 2166136261;
        // Each unit is mixed in whole, so a char takes one step and not two byte steps.
        foreach (var unit in units)
            hash = (hash ^ uint.CreateTruncating(unit)) * 16777619;
        return (int)hash;
    }

    private static int Prime(LFloat val) => PrimerLUT.GetPrimer(val._val);
}
