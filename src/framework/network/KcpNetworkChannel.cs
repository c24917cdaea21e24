/*
 * Runs a KCP session over the datagram link. Transmit hands packets to it and its output leaves
 * through SendDatagram, while OnDatagram feeds arrivals in and passes finished messages to
 * OnMessage. Tick gives it the time in each connected frame, before the queued packets.
 */
using System.Net.Sockets;
using Kelvane.Engine;
using Kelvane.Framework.Events;

namespace Kelvane.Framework.Network;

/// <summary>One packet to a KCP message: reliable and in order, over UDP.</summary>
internal sealed class KcpNetworkChannel(string name, INetworkChannelHelper helper, EventBus bus)
    : DatagramNetworkChannel(name, ServiceType.Kcp, helper, bus)
{
    private readonly TimeProvider clock = FrameLoop.Current.Settings.Clock;
    private KcpConnection? kcp;

    private uint Now => (uint)clock.GetUtcNow().ToUnixTimeMilliseconds();

    private protected override void Open(Link link, object? userData)
    {
        var conversation = (uint)Random.Shared.Next(1, int.MaxValue);
        // Created before base.Open, which may connect at once.
        kcp = new KcpConnection(conversation, datagram => SendDatagram(link, datagram));
        Helper.PrepareForConnecting();
        base.Open(link, userData);
    }

    private protected override void Tick() => kcp!.Update(Now);

    private protected override void Transmit(Link link, ReadOnlySpan<byte> packet) => kcp!.Send(packet);

    private protected override void OnDatagram(byte[] datagram)
    {
        kcp!.Input(datagram, Now);
        // One datagram can complete several messages or none, and handling one can close the
        // channel.
        while (Connected && kcp.Receive() is { } message)
            OnMessage(message);
    }

    private protected override void OnUnreadable(ChannelError step, Exception exception) =>
        Fail(ChannelError.Unknown, SocketError.NoRecovery, $"解包数据失败  data = {exception.Message}");
}
