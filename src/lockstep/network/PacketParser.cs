namespace Kelvane.Lockstep.Network;

/// <summary>What a parser is waiting for.</summary>
public enum ParserState
{
    PacketSize,
    PacketBody,
}

/// <summary>Cuts frames out of a byte stream, however it was split on the way.</summary>
public class PacketParser(CircularBuffer buffer)
{
    private ushort packetSize;
    private ParserState state;
    private Packet packet = new(ushort.MaxValue);
    private bool isOK;

    /// <summary>Whether a whole frame is waiting to be taken.</summary>
    /// <exception cref="InvalidDataException">A length is above 60000. Nothing after it can be trusted.</exception>
    public bool Parse()
    {
        if (isOK)
            return true;
        if (state == ParserState.PacketSize)
        {
            if (!TryRead(sizeof(ushort)))
                return false;
            packetSize = BytesHelper.ToUInt16(packet.Bytes, 0);
            if (packetSize > Packet.MaxSize)
                throw new InvalidDataException(Packet.TooLarge(packetSize));
            state = ParserState.PacketBody;
        }
        if (!TryRead(packetSize))
            return false;
        packet.Length = packetSize;
        state = ParserState.PacketSize;
        return isOK = true;
    }

    /// <summary>Takes the frame, whose bytes are valid until the next <see cref="Parse"/>.</summary>
    public Packet GetPacket()
    {
        isOK = false;
        return packet;
    }

    private bool TryRead(int size)
    {
        if (buffer.Length < size)
            return false;
        buffer.Take(packet.Bytes.AsSpan(0, size));
        return true;
    }
}
