/*
 * Carries packets over a TCP stream with the socket work off the main thread. Open starts
 * RunAsync, which connects, starts SendAsync, then reads header and body in turn and posts the
 * results to the link for the main thread. Transmit only queues a copy for SendAsync to write in
 * order.
 */
using System.Net.Sockets;
using System.Threading.Channels;
using Kelvane.Framework.Events;

namespace Kelvane.Framework.Network;

/// <summary>A stream of headers, each followed by as many bytes as it announces.</summary>
internal sealed class TcpNetworkChannel(
    string name,
    ServiceType serviceType,
    INetworkChannelHelper helper,
    EventBus bus
) : NetworkChannel(name, serviceType, helper, bus)
{
    private Channel<byte[]>? outgoing;

    private protected override string SocketFailureMessage => "Initialize network channel failure.";

    private protected override Socket CreateSocket(AddressFamily family) =>
        new(family, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };

    private protected override void Open(Link link, object? userData)
    {
        // Each connection gets its own queue, and the local keeps this task on its reader after a
        // reconnect replaces the field.
        var packets = outgoing = Channel.CreateUnbounded<byte[]>(new() { SingleReader = true, SingleWriter = true });
        _ = Task.Run(() => RunAsync(link, packets.Reader, userData));
    }

    private protected override void Transmit(Link link, ReadOnlySpan<byte> packet) =>
        outgoing!.Writer.TryWrite(packet.ToArray());

    private async Task RunAsync(Link link, ChannelReader<byte[]> packets, object? userData)
    {
        // Tracks the current stage, so that a failure is reported as the right error.
        var doing = ChannelError.Connect;
        try
        {
            await link.Socket.ConnectAsync(link.Server, link.Ended);
            var stream = new NetworkStream(link.Socket);
            await link.PostAsync(() => OnConnected(userData));
            _ = SendAsync(link, stream, packets);

            while (true)
            {
                using var headerBytes = await ReadAsync(stream, Helper.PacketHeaderLength);
                doing = ChannelError.DeserializeHeader;
                var header = Helper.DeserializePacketHeader(headerBytes, out var headerData);
                if (headerData is not null)
                    await link.PostAsync(() => Deliver(null, headerData));
                // Zero passes: DeserializePacket then gets an empty stream.
                if (header is not { PacketLength: >= 0 })
                    throw new InvalidDataException("Packet header is invalid.");

                using var packetBytes = await ReadAsync(stream, header.PacketLength);
                doing = ChannelError.DeserializePacket;
                var packet = Helper.DeserializePacket(header, packetBytes, out var packetData);
                await link.PostAsync(() => Deliver(packet, packetData));
            }
        }
        catch (EndOfStreamException) when (doing == ChannelError.Receive)
        {
            // A stream that ends during a read closes the channel without an error event.
            await link.PostAsync(Close);
        }
        catch (Exception exception)
        {
            // Reads cancelled by Close or Fail also land here, but PostAsync drops their report
            // because Ended is already cancelled.
            await PostFailureAsync(link, doing, exception);
        }

        async Task<MemoryStream> ReadAsync(Stream stream, int count)
        {
            doing = ChannelError.Receive;
            var bytes = new byte[count];
            await stream.ReadExactlyAsync(bytes, link.Ended);
            return new MemoryStream(bytes, writable: false);
        }
    }

    private async Task SendAsync(Link link, Stream stream, ChannelReader<byte[]> packets)
    {
        try
        {
            await foreach (var packet in packets.ReadAllAsync(link.Ended))
                await stream.WriteAsync(packet, link.Ended);
        }
        catch (Exception exception)
        {
            // Running Fail on the main thread cancels Ended, which stops the read loop too.
            await PostFailureAsync(link, ChannelError.Send, exception);
        }
    }
}
