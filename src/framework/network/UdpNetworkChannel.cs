using Kelvane.Framework.Events;

namespace Kelvane.Framework.Network;

/// <summary>
/// One packet to a datagram, with no promise that it arrives. An empty datagram from the server closes it.
/// </summary>
internal sealed class UdpNetworkChannel(string name, INetworkChannelHelper helper, EventBus bus)
    : DatagramNetworkChannel(name, ServiceType.Udp, helper, bus)
{
    private const int MaxReceivedLength = 1024;

    private protected override void Transmit(Link link, ReadOnlySpan<byte> packet) => SendDatagram(link, packet);

    private protected override void OnDatagram(byte[] datagram)
    {
        if (datagram.Length == 0)
            Close();
        else if (datagram.Length <= MaxReceivedLength)
            OnMessage(datagram);
    }

    private protected override void OnUnreadable(ChannelError step, Exception exception) => Fail(step, exception);
}
