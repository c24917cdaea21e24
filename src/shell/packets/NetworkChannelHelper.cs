/*
 * Translates between the bytes of one network channel and packet objects. For sending, setSendData
 * has already built the scrambled bytes and Serialize copies them out. Receiving takes two steps:
 * ReadHeader takes the two-byte length, then ReadPacket has the rest unscrambled and checked.
 * Initialize must run before heartbeats and connection set-up, which need the channel, and
 * Shutdown undoes it. Between the two, bus events about this channel are logged, and an error
 * closes it.
 */
using System.Buffers.Binary;
using Kelvane.Engine;
using Kelvane.Framework;
using Kelvane.Framework.Events;
using Kelvane.Framework.Network;

namespace Kelvane.Shell.Packets;

/// <summary>
/// Makes one channel speak <see cref="SocketDataPackeg"/>s, logs its events and closes it on an error.
/// </summary>
public class NetworkChannelHelper : INetworkChannelHelper
{
    private const int SocketBufferSize = 65_536;
    /// <summary>
    /// Must stay above 0, or PacketHeaderBase.IsValid turns false for received headers.
    /// </summary>
    private const int ReceivedHeaderId = 2;

    /// <summary>
    /// Initialize and Shutdown both walk this list, so subscriptions and removals match. An event
    /// added here also needs a case in OnChannelEvent, or it is dropped silently.
    /// </summary>
    private static readonly int[] EventIds =
    [
        BusEvent.IdOf<ChannelConnectedEvent>(),
        BusEvent.IdOf<ChannelClosedEvent>(),
        BusEvent.IdOf<ChannelMissedHeartbeatEvent>(),
        BusEvent.IdOf<ChannelErrorEvent>(),
    ];

    private readonly Dictionary<uint, ListenerHelper> m_protoListeners = [];
    private NetworkChannel? m_NetworkChannel;
    /// <summary>
    /// Kept from Initialize so that Shutdown unsubscribes from the same bus.
    /// </summary>
    private EventBus? m_Bus;
    private int m_HeartBeatCMD;
    private volatile int[] _firstCmdList = [];

    /// <summary>The game's message type for each packet id. The helper only keeps it.</summary>
    public Dictionary<int, Type> ServerToClientPacketTypes { get; } = [];

    /// <summary>The game's listeners by command. The helper only keeps them.</summary>
    public IReadOnlyDictionary<uint, ListenerHelper> ProtoListeners => m_protoListeners;

    /// <summary>Commands whose packets are also raised as a <see cref="ChannelCustomErrorEvent"/>.</summary>
    /// <remarks>Socket threads read the list, so it is replaced whole.</remarks>
    public IReadOnlyList<int> FirstCmdList
    {
        get => _firstCmdList;
        // Copies the values, so later changes to the caller's collection have no effect; assign
        // again to change the list.
        set => _firstCmdList = [.. value];
    }

    /// <summary>
    /// Covers the length field alone; the check byte and command count as part of the body.
    /// </summary>
    public virtual int PacketHeaderLength => SocketData.LengthSize;

    private NetworkChannel Channel => m_NetworkChannel ?? throw new FrameworkException("The helper has no channel.");

    /// <inheritdoc cref="SocketDataPackeg.PrintInfo"/>
    public static void PrintInfo(object obj) => SocketDataPackeg.PrintInfo(obj);

    public void SetHearBeatCMD(int cmd) => m_HeartBeatCMD = cmd;

    /// <summary>
    /// A second listener for the same command replaces the first.
    /// </summary>
    public void AddProtoLisenter(uint cmd, Action<byte[]> onMsg) =>
        m_protoListeners[cmd] = new ListenerHelper { OnMsg = onMsg };

    public void RemoveProtoLisenter(uint cmd) => m_protoListeners.Remove(cmd);

    public virtual void Initialize(NetworkChannel channel)
    {
        m_NetworkChannel = channel;
        channel.HeartBeatInterval = 2;
        m_Bus = ComponentRegistry.Require<EventBus>();
        foreach (var id in EventIds)
            m_Bus.Subscribe(id, OnChannelEvent);
    }

    /// <summary>
    /// Can run before Initialize or twice, because a null bus is skipped. Afterwards SendHeartBeat
    /// and PrepareForConnecting throw.
    /// </summary>
    public virtual void Shutdown()
    {
        foreach (var id in EventIds)
            m_Bus?.Unsubscribe(id, OnChannelEvent);
        (m_Bus, m_NetworkChannel) = (null, null);
    }

    public virtual void PrepareForConnecting()
    {
        // The channel must already have its socket at this point.
        Channel.Socket!.ReceiveBufferSize = SocketBufferSize;
        Channel.Socket.SendBufferSize = SocketBufferSize;
    }

    public virtual bool SendHeartBeat()
    {
        // An empty body gives a six-byte packet whose length field reads 4, as that field does not
        // count itself. The command is 0 until SetHearBeatCMD is called.
        var packet = new SocketDataPackeg();
        packet.setSendData(m_HeartBeatCMD, []);
        Channel.Send(packet);
        return true;
    }

    public virtual bool Serialize(Packet packet, Stream destination)
    {
        if (packet is not SocketDataPackeg package)
        {
            Log.Warning("Packet is invalid. 不存在");
            return false;
        }
        // A null buffer converts to an empty span, so a packet that was never built writes nothing
        // and the result is false.
        destination.Write(package.packageBuffer);
        return package.packageBuffer is not null;
    }

    public virtual IPacketHeader? DeserializePacketHeader(Stream source, out object? customErrorData)
    {
        customErrorData = null;
        return ReadHeader(source);
    }

    /// <summary>
    /// The stream holds only what follows the length field, so ReadPacket puts the header's two
    /// bytes back in front.
    /// </summary>
    public virtual Packet? DeserializePacket(IPacketHeader header, Stream source, out object? customErrorData) =>
        ReadPacket(header, source, sourceHasLength: false, out customErrorData);

    public virtual IPacketHeader? DeserializePacketHeaderUdp(Stream source, out object? customErrorData)
    {
        customErrorData = null;
        var header = ReadHeader(source);
        // Here the body stream still includes the length field, so the size must cover it: a
        // 10-byte packet states 8, and PacketLength becomes 10.
        header.PacketLength += SocketData.LengthSize;
        return header;
    }

    public virtual Packet? DeserializePacketUdp(IPacketHeader header, Stream source, out object? customErrorData) =>
        ReadPacket(header, source, sourceHasLength: true, out customErrorData);

    private static SCPacketHeader ReadHeader(Stream source)
    {
        var length = new byte[SocketData.LengthSize];
        // Rewinding needs a seekable stream. ReadExactly then throws if fewer than two bytes are
        // there.
        source.Position = 0;
        source.ReadExactly(length);
        return new SCPacketHeader
        {
            Id = ReceivedHeaderId,
            PacketLength = BinaryPrimitives.ReadUInt16BigEndian(length),
            packageLengthBuffer = length,
        };
    }

    private SocketDataPackeg? ReadPacket(
        IPacketHeader header,
        Stream source,
        bool sourceHasLength,
        out object? customErrorData
    )
    {
        customErrorData = null;
        // The exact type is compared, so null and subclasses of SCPacketHeader are refused as
        // well.
        if (header?.GetType() != typeof(SCPacketHeader))
        {
            Log.Warning("Packet header is invalid.");
            return null;
        }

        var packet = new SocketDataPackeg();
        // StreamToBytes sizes its array by the whole stream but fills it from the current
        // position, so the stream must stand at its start or the tail stays zero.
        var bytes = packet.StreamToBytes(source);
        // Expects the whole packet, length field included, because the check byte and command are
        // found at fixed offsets. A short packet or a wrong check byte ends in null without error
        // data; one above ByteBuffer.MAX_LENGTH throws.
        if (
            !packet.setReceiveData(
                sourceHasLength ? bytes : [.. ((SCPacketHeader)header).packageLengthBuffer, .. bytes]
            )
        )
            return null;
        // Until this call the Id is 1; from here it equals the received 24-bit command.
        packet.setDataID(packet.cmd);
        // A listed command is handed over twice: as error data and as the normal result.
        if (_firstCmdList.Contains(packet.cmd))
            customErrorData = packet;
        return packet;
    }

    private void OnChannelEvent(object? sender, BusEvent record)
    {
        var channel = ((ChannelEvent)record).Channel;
        // The subscription is by event type, so events of other channels arrive here too and must
        // be ignored.
        if (channel != m_NetworkChannel)
            return;
        switch (record)
        {
            case ChannelConnectedEvent:
                // The two formats differ only in the space after the second comma.
                var format = channel.ServiceType is ServiceType.Kcp or ServiceType.Udp
                    ? "Network channel '{0}' connected, local address '{1}',remote address '{2}'."
                    : "Network channel '{0}' connected, local address '{1}', remote address '{2}'.";
                Log.Info(format, channel.Name, channel.LocalEndPoint, channel.RemoteEndPoint);
                break;
            case ChannelClosedEvent:
                Log.Info("Network channel '{0}' closed.", channel.Name);
                break;
            case ChannelMissedHeartbeatEvent missed:
                Log.Info("Network channel '{0}' miss heart beat '{1}' times.", channel.Name, missed.MissCount);
                break;
            case ChannelErrorEvent error:
                Log.Info(
                    "Network channel '{0}' error, error code is '{1}', error message is '{2}'.",
                    channel.Name,
                    error.Error,
                    error.Message
                );
                // The game may have connected again since, and that connection has not failed.
                if (channel.Socket == error.Socket)
                    channel.Close();
                break;
        }
    }
}

/// <summary>Holds the game's listener for one command.</summary>
public sealed class ListenerHelper
{
    public Action<byte[]>? OnMsg;
}
