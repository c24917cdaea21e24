namespace Kelvane.Lockstep.Network;

/// <summary>A frame without its length field: flag, opcode and body, in Bytes[0..Length).</summary>
/// <remarks>A received packet shares its array with every later one: read it before returning, or copy it.</remarks>
public struct Packet
{
    public const int MinSize = 3;
    public const int FlagIndex = 0;
    public const int OpcodeIndex = 1;

    /// <summary>Where the body starts.</summary>
    public const int Index = 3;

    /// <summary>The largest <see cref="Length"/> that a peer accepts.</summary>
    internal const int MaxSize = 60000;

    public byte[] Bytes;
    public ushort Length;

    /// <summary>An empty packet with room for <paramref name="length"/> bytes.</summary>
    public Packet(int length) => Bytes = new byte[length];

    public Packet(byte[] bytes)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bytes.Length, ushort.MaxValue);
        Bytes = bytes;
        Length = (ushort)bytes.Length;
    }

    /// <summary>Bit 0 marks a response.</summary>
    public readonly byte Flag() => Bytes[FlagIndex];

    public readonly ushort Opcode() => BytesHelper.ToUInt16(Bytes, OpcodeIndex);

    internal static string TooLarge(long size) => $"packet too large, size: {size}";
}

/// <summary>Delivery hints for the game's own use. The TCP transport reads none.</summary>
[Flags]
public enum PacketFlags
{
    None = 0,
    Reliable = 1,
    Unsequenced = 2,
    NoAllocate = 4,
}
