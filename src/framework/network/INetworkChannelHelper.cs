namespace Kelvane.Framework.Network;

/// <summary>Gives a channel its packet format.</summary>
/// <remarks>
/// The deserialisers may run on a worker thread. Each gets a stream at position 0. Custom error data that is not null
/// is raised as a <see cref="ChannelCustomErrorEvent"/>.
/// </remarks>
public interface INetworkChannelHelper
{
    int PacketHeaderLength { get; }

    void Initialize(NetworkChannel channel);

    void Shutdown();

    /// <summary>Called when the channel has its socket and has not yet connected it.</summary>
    void PrepareForConnecting();

    /// <returns>Whether a heartbeat was sent.</returns>
    bool SendHeartBeat();

    /// <returns>False to refuse the packet, which is an error of the channel.</returns>
    bool Serialize(Packet packet, Stream destination);

    IPacketHeader? DeserializePacketHeader(Stream source, out object? customErrorData);

    /// <summary>Reads the bytes that followed a header. Null drops them and leaves the channel open.</summary>
    Packet? DeserializePacket(IPacketHeader header, Stream source, out object? customErrorData);

    IPacketHeader? DeserializePacketHeaderUdp(Stream source, out object? customErrorData);

    /// <summary>Reads a whole packet, header included. Null drops it and leaves the channel open.</summary>
    Packet? DeserializePacketUdp(IPacketHeader header, Stream source, out object? customErrorData);
}
