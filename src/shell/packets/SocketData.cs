namespace Kelvane.Shell.Packets;

/// <summary>Scrambles and checks whole packets: length (2 bytes), check (1), command (3) and body.</summary>
/// <remarks>
/// Command and body pass through a byte table, and the check byte is the sum of their plain bytes. This hides nothing
/// from someone who listens: it is the wire format, not a cipher.
/// </remarks>
public static class SocketData
{
    internal const int LengthSize = 2;
    internal const int CommandOffset = 3;
    internal const int HeaderSize = 6;

    private const int CheckOffset = 2;
    private const int MaxScrambledSize = 0xFFFD;

    /// <summary>Scrambles a packet in place, unless it is too long for its length field.</summary>
    public static bool encodeZavNetSocketData(ByteBuffer m_cbDataBuffer, int wDataSize) =>
        wDataSize <= MaxScrambledSize && MappedBufferNetZav(m_cbDataBuffer, wDataSize);

    /// <inheritdoc cref="UnMappedBufferNetZav"/>
    public static bool decoderZavNetSocketData(ByteBuffer pcbDataBuffer, int wBufferSize) =>
        UnMappedBufferNetZav(pcbDataBuffer, wBufferSize);

    /// <summary>Scrambles a packet in place and writes its check byte, behind which it leaves the position.</summary>
    public static bool MappedBufferNetZav(ByteBuffer pcbDataBuffer, int m_wBufferSize)
    {
        Scramble(pcbDataBuffer.First(Math.Max(m_wBufferSize, CommandOffset)));
        pcbDataBuffer.Position = CheckOffset;
        pcbDataBuffer.PutByte(pcbDataBuffer.Get(CheckOffset));
        return true;
    }

    /// <summary>Unscrambles a packet in place. False when it is too short or its check byte is wrong.</summary>
    public static bool UnMappedBufferNetZav(ByteBuffer m_cbDataBuffer, int m_wBufferSize) =>
        m_wBufferSize >= HeaderSize && Unscramble(m_cbDataBuffer.First(m_wBufferSize));

    /// <summary>The protocol has no cipher stage: this changes nothing.</summary>
    public static bool EncryptBuffer(ByteBuffer m_cbDataBuffer, int wDataSize) => true;

    /// <inheritdoc cref="EncryptBuffer"/>
    public static bool CrevasseBuffer(ByteBuffer m_cbDataBuffer, int wDataSize) => true;

    /// <summary>The high half of one step of a 32-bit linear congruential generator.</summary>
    public static ushort SeedRandMap(ushort wSeed) => (ushort)((wSeed * 1664525u + 1013904223u) >> 16);

    internal static void Scramble(Span<byte> packet)
    {
        var table = PacketDefine.netzav_encodeMap;
        byte sum = 0;
        foreach (ref var value in packet[CommandOffset..])
        {
            sum += value;
            value = table[value];
        }
        packet[CheckOffset] = sum;
    }

    internal static bool Unscramble(Span<byte> packet)
    {
        var table = PacketDefine.netzav_decodeMap;
        byte sum = 0;
        foreach (ref var value in packet[CommandOffset..])
        {
            value = table[value];
            sum += value;
        }
        return sum == packet[CheckOffset];
    }
}
