/*
 * Stores primitives in a caller's byte array at a given index and reads them back, lowest byte
 * first. Multi-byte writes narrow down to a few WriteLittleEndian overloads that hand over to
 * ByteHelper, while the multi-byte reads all gather their bytes in ReadLittleEndian and cast the
 * result. Floating-point values cross over as raw bits through two overlay structs. No state is
 * kept and no array grows, so the caller supplies enough room. Serializer, which copies whole
 * blocks in memory order, relies on SwapIfBigEndian to correct them.
 */
using System.Runtime.InteropServices;

namespace Kelvane.Lockstep.Serialization;

/// <summary>Little-endian primitives in byte arrays, the same on every host.</summary>
public static class FastBitConverter
{
    public static void WriteLittleEndian(byte[] buffer, int offset, ulong data) =>
        ByteHelper.CopyBytesImpl((long)data, 8, buffer, offset);

    public static void WriteLittleEndian(byte[] buffer, int offset, int data) =>
        ByteHelper.CopyBytes(data, buffer, offset);

    public static void WriteLittleEndian(byte[] buffer, int offset, short data) =>
        ByteHelper.CopyBytes(data, buffer, offset);

    public static void GetBytes(byte[] bytes, int startIndex, bool value) => bytes[startIndex] = (byte)(value ? 1 : 0);

    public static void GetBytes(byte[] bytes, int startIndex, short value) =>
        WriteLittleEndian(bytes, startIndex, value);

    /// <summary>
    /// The cast keeps all 16 bits: 65535 becomes -1, which is still stored as FF FF.
    /// </summary>
    public static void GetBytes(byte[] bytes, int startIndex, ushort value) =>
        WriteLittleEndian(bytes, startIndex, (short)value);

    public static void GetBytes(byte[] bytes, int startIndex, int value) => WriteLittleEndian(bytes, startIndex, value);

    public static void GetBytes(byte[] bytes, int startIndex, uint value) =>
        WriteLittleEndian(bytes, startIndex, (int)value);

    public static void GetBytes(byte[] bytes, int startIndex, long value) =>
        WriteLittleEndian(bytes, startIndex, (ulong)value);

    public static void GetBytes(byte[] bytes, int startIndex, ulong value) =>
        WriteLittleEndian(bytes, startIndex, value);

    public static void GetBytes(byte[] bytes, int startIndex, float value) =>
        WriteLittleEndian(bytes, startIndex, new ConverterHelperFloat { Afloat = value }.Aint);

    public static void GetBytes(byte[] bytes, int startIndex, double value) =>
        WriteLittleEndian(bytes, startIndex, new ConverterHelperDouble { Adouble = value }.Along);

    /// <summary>
    /// Bytes 34 12 with a count of 2 give 0x34 | 0x12 &lt;&lt; 8 = 0x1234. The count must not
    /// exceed 8, because a 64-bit shift wraps at 64 and a ninth byte would land on the first.
    /// </summary>
    public static ulong ReadLittleEndian(byte[] buffer, int offset, int count)
    {
        ulong value = 0;
        for (var i = 0; i < count; i++)
            value |= (ulong)buffer[offset + i] << (8 * i);
        return value;
    }

    /// <summary>
    /// The narrowing cast restores the sign: FF FF is gathered as 65535 and becomes -1.
    /// </summary>
    public static short ToInt16(byte[] bytes, int startIndex) => (short)ReadLittleEndian(bytes, startIndex, 2);

    public static ushort ToUInt16(byte[] bytes, int startIndex) => (ushort)ReadLittleEndian(bytes, startIndex, 2);

    public static int ToInt32(byte[] bytes, int startIndex) => (int)ReadLittleEndian(bytes, startIndex, 4);

    public static uint ToUInt32(byte[] bytes, int startIndex) => (uint)ReadLittleEndian(bytes, startIndex, 4);

    public static long ToInt64(byte[] bytes, int startIndex) => (long)ReadLittleEndian(bytes, startIndex, 8);

    public static ulong ToUInt64(byte[] bytes, int startIndex) => ReadLittleEndian(bytes, startIndex, 8);

    public static float ToSingle(byte[] bytes, int startIndex) =>
        new ConverterHelperFloat { Aint = ToInt32(bytes, startIndex) }.Afloat;

    public static double ToDouble(byte[] bytes, int startIndex) =>
        new ConverterHelperDouble { Along = ToUInt64(bytes, startIndex) }.Adouble;

    /// <summary>Converts a block of values of one width between the host's byte order and the wire's.</summary>
    internal static void SwapIfBigEndian(Span<byte> block, int width)
    {
        if (BitConverter.IsLittleEndian)
            return;
        // The block length must be a multiple of the width, or the last Slice throws. Reversing
        // twice restores the input, so one routine serves both directions.
        for (var start = 0; start < block.Length; start += width)
            block.Slice(start, width).Reverse();
    }

    /// <summary>
    /// Both fields occupy the same four bytes, so setting one and reading the other reinterprets
    /// the bits without numeric conversion: 1.0f reads as 0x3F800000.
    /// </summary>
    [StructLayout(LayoutKind.Explicit)]
    private struct ConverterHelperFloat
    {
        [FieldOffset(0)]
        public int Aint;

        [FieldOffset(0)]
        public float Afloat;
    }

    [StructLayout(LayoutKind.Explicit)]
    private struct ConverterHelperDouble
    {
        [FieldOffset(0)]
        public ulong Along;

        [FieldOffset(0)]
        public double Adouble;
    }
}
