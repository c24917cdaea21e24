using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Kelvane.Resources.Storage;

/// <summary>
/// The XOR of the enciphered load types. Its key is the resource's hash code: it is format, not secrecy.
/// </summary>
public static class ResourceCipher
{
    /// <summary>How many leading bytes the quick load types encipher.</summary>
    public const int QuickLength = 220;

    public static bool IsEnciphered(LoadType loadType) => EncipheredLength(loadType) > 0;

    /// <summary>
    /// Enciphers or deciphers, in place, bytes that lie at <paramref name="position"/> in their file.
    /// </summary>
    public static void Apply(Span<byte> bytes, long position, LoadType loadType, int hashCode)
    {
        var count = (int)Math.Clamp(EncipheredLength(loadType) - position, 0, bytes.Length);
        Xor(bytes[..count], (int)BitOperations.RotateRight((uint)hashCode, (int)(position % 4) * 8));
    }

    /// <summary>XORs byte i with byte i mod 4 of the key, lowest byte first.</summary>
    internal static void Xor(Span<byte> bytes, int key)
    {
        Span<byte> pattern = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(pattern, key);
        BinaryPrimitives.WriteInt32LittleEndian(pattern[4..], key);
        var word = MemoryMarshal.Read<ulong>(pattern);
        foreach (ref var value in MemoryMarshal.Cast<byte, ulong>(bytes))
            value ^= word;
        for (var i = bytes.Length & ~7; i < bytes.Length; i++)
            bytes[i] ^= pattern[i % 4];
    }

    private static long EncipheredLength(LoadType loadType) =>
        loadType switch
        {
            LoadType.LoadFromMemoryAndQuickDecrypt or LoadType.LoadFromBinaryAndQuickDecrypt => QuickLength,
            LoadType.LoadFromMemoryAndDecrypt or LoadType.LoadFromBinaryAndDecrypt => long.MaxValue,
            _ => 0,
        };
}
