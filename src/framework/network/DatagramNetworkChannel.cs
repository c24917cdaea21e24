using System.Net;
using System.Net.Sockets;
using Kelvane.Framework.Events;

namespace Kelvane.Framework.Network;

/// <summary>
/// A channel on a UDP socket that hears only its server, and whose every message is one whole packet.
/// </summary>
internal abstract class DatagramNetworkChannel(
    string name,
    ServiceType serviceType,
    INetworkChannelHelper helper,
    EventBus bus
) : NetworkChannel(name, serviceType, helper, bus)
{
    private const int MaxDatagramLength = 65_536;

    private protected override string SocketFailureMessage => "Initialize m_udpSocket network channel failure.";

    private protected override Socket CreateSocket(AddressFamily family) =>
        new(family, SocketType.Dgram, ProtocolType.Udp);

    private protected override void Open(Link link, object? userData)
    {
        var isVersion6 = link.Server.AddressFamily == AddressFamily.InterNetworkV6;
        var anywhere = new IPEndPoint(isVersion6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        link.Socket.Bind(IPAddress.IsLoopback(link.Server.Address) ? new IPEndPoint(link.Server.Address, 0) : anywhere);
        OnConnected(userData);
        _ = Task.Run(() => ReceiveAsync(link, anywhere));
    }

    /// <summary>Sends a copy of the bytes, without holding the frame up when the socket's buffer is full.</summary>
    private protected void SendDatagram(Link link, ReadOnlySpan<byte> datagram) =>
        _ = SendAsync(link, datagram.ToArray());

    /// <summary>Takes a datagram from the server, on the main thread.</summary>
    private protected abstract void OnDatagram(byte[] datagram);

    private protected abstract void OnUnreadable(ChannelError step, Exception exception);

    /// <summary>Reads and delivers a message, or drops it when its header gives another length.</summary>
    private protected void OnMessage(byte[] message)
    {
        if (message.Length < Helper.PacketHeaderLength)
            return;
        var step = ChannelError.DeserializeHeader;
        try
        {
            var source = new MemoryStream(message, writable: false);
            var header = Helper.DeserializePacketHeaderUdp(source, out var customErrorData);
            Deliver(null, customErrorData);
            if (header is null || header.PacketLength != message.Length)
                return;

            step = ChannelError.DeserializePacket;
            source.Position = 0;
            Deliver(Helper.DeserializePacketUdp(header, source, out customErrorData), customErrorData);
        }
        catch (Exception exception)
        {
            OnUnreadable(step, exception);
        }
    }

    private async Task SendAsync(Link link, byte[] datagram)
    {
        try
        {
            await link.Socket.SendToAsync(datagram, link.Server, link.Ended).ConfigureAwait(false);
        }
        catch (Exception exception)
        {
            await PostFailureAsync(link, ChannelError.Send, exception).ConfigureAwait(false);
        }
    }

    private async Task ReceiveAsync(Link link, EndPoint anywhere)
    {
        var buffer = new byte[MaxDatagramLength];
        while (true)
        {
            try
            {
                var received = await link.Socket.ReceiveFromAsync(buffer, anywhere, link.Ended);
                if (!link.Server.Equals(received.RemoteEndPoint))
                    continue;
                var datagram = buffer[..received.ReceivedBytes];
                await link.PostAsync(() => OnDatagram(datagram));
            }
            catch (SocketException exception) when (exception.SocketErrorCode == SocketError.ConnectionReset)
            {
                // Windows reports here that an earlier datagram found no listener. That is only a lost datagram.
            }
            catch (Exception exception)
            {
                await PostFailureAsync(link, ChannelError.Receive, exception);
                return;
            }
        }
    }
}
