using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Network;

/// <summary>Little-endian integers as arrays of their own, and byte reversal.</summary>
public static class BytesHelper
{
    public static byte[] GetBytes(ushort val) => [(byte)val, (byte)(val >> 8)];

    public static byte[] GetBytes(int val) => [(byte)val, (byte)(val >> 8), (byte)(val >> 16), (byte)(val >> 24)];

    public static ushort ToUInt16(byte[] value, int startIndex) => FastBitConverter.ToUInt16(value, startIndex);

    /// <summary>Reverses the array in place and returns it.</summary>
    public static byte[] Swap(byte[] vals)
    {
        Array.Reverse(vals);
        return vals;
    }

    /// <summary>A reversed copy of a range.</summary>
    public static byte[] Swap(byte[] vals, int startIdx, int len) => Swap(vals.AsSpan(startIdx, len).ToArray());
}
