namespace Kelvane.Framework.Network;

/// <summary>One message of a channel. A received one goes to the reference pool after dispatch.</summary>
public abstract class Packet : IPooled
{
    /// <summary>Selects the handler.</summary>
    public abstract int Id { get; }

    public abstract void Clear();
}

/// <summary>What a channel must know before it can read a packet.</summary>
public interface IPacketHeader
{
    /// <summary>On a stream, the bytes that follow the header. In a datagram, the bytes of the whole packet.</summary>
    int PacketLength { get; }
}

/// <summary>Receives the packets of one id, on the main thread.</summary>
public interface IPacketHandler
{
    int Id { get; }

    void Handle(object sender, Packet packet);
}
