/*
 * Converts integers to and from bytes at a given array index, lowest byte first. Encoders share
 * CopyBytesImpl and decoders share CheckedFromBytes.
 */
namespace Kelvane.Lockstep.Serialization;

/// <summary>Little-endian integers in byte arrays, with checked arguments when decoding.</summary>
public static class ByteHelper
{
    public static void CopyBytes(short value, byte[] buffer, int index) => CopyBytesImpl(value, 2, buffer, index);

    public static void CopyBytes(int value, byte[] buffer, int index) => CopyBytesImpl(value, 4, buffer, index);

    public static void CopyBytesImpl(long value, int bytes, byte[] buffer, int index)
    {
        // For 0x0102 and two bytes this stores 02, then 01.
        for (var i = 0; i < bytes; i++, value >>= 8)
            buffer[index + i] = (byte)value;
    }

    /// <summary>
    /// The cast keeps the low 16 bits, so the bytes FF FF give -1.
    /// </summary>
    public static short ToInt16(byte[] value, int startIndex) => (short)CheckedFromBytes(value, startIndex, 2);

    public static int ToInt32(byte[] value, int startIndex) => (int)CheckedFromBytes(value, startIndex, 4);

    public static long CheckedFromBytes(byte[] buffer, int startIndex, int bytesToConvert)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(startIndex);
        // Four bytes from an array of 10 may start at 6 at the latest.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(startIndex, buffer.Length - bytesToConvert);
        return (long)FastBitConverter.ReadLittleEndian(buffer, startIndex, bytesToConvert);
    }
}
