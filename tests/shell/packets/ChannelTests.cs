/*
 * Runs network channels against real loopback sockets over TCP, UDP and KCP, to check framing,
 * errors, reconnects, heartbeats and loss. Connect creates a channel whose default handler records
 * packets in received, and ConnectStream adds the accepted peer socket. A test typically acts on a
 * socket or channel, steps the loop until the effect shows, then compares what was recorded.
 * Expected bytes come from the packet class itself, through Packet and Wire, so these tests do not
 * pin the layout.
 */
using System.Net;
using System.Net.Sockets;
using Kelvane.Engine.Scenes;
using Kelvane.Framework.Events;
using Kelvane.Framework.Network;
using Kelvane.Shell.Packets;
using Kelvane.Testing;

namespace Kelvane.Shell.Tests.Packets;

public sealed class ChannelTests : IDisposable
{
    private readonly TestLoop loop = new();
    private readonly List<Socket> sockets = [];
    /// <summary>
    /// Length is that of the body alone, as the buffer of a received packet has no header.
    /// </summary>
    private readonly List<(string Channel, int Command, int Length)> received = [];
    private readonly NetworkChannels network;
    private readonly EventBus bus;

    public ChannelTests()
    {
        bus = new SceneObject("Event").Add<EventBus>();
        network = new SceneObject("Network").Add<NetworkChannels>();
    }

    public void Dispose()
    {
        loop.Dispose();
        sockets.ForEach(socket => socket.Dispose());
    }

    [Theory]
    [InlineData(ServiceType.Tcp)]
    [InlineData(ServiceType.TcpWithSyncReceive)]
    public void A_stream_split_anywhere_delivers_its_sound_packets_before_it_closes(ServiceType type)
    {
        var (channel, peer) = ConnectStream(type, new NetworkChannelHelper { FirstCmdList = [3] });
        var handled = new List<int>();
        channel.RegisterHandler(
            new CommonReceiveHandler { RealPacketHandle = packet => handled.Add(packet.Id) }.registerCmd(3)
        );
        // The id is negated so that one list shows the handler's call, the event and their order:
        // 3, then -3.
        bus.Subscribe<ChannelCustomErrorEvent>((_, e) => handled.Add(-((Packet)e.CustomErrorData!).Id));

        channel.Send(Packet(9, 2));
        // Six header bytes (two of length, one of checksum, three of command) and two of body.
        loop.StepUntil(() => peer.Available == 8);
        var request = new byte[8];
        peer.Receive(request);
        Assert.Equal(Wire(9, 2), request);

        var corrupt = Wire(2, 1);
        // The third byte is the checksum, so this packet is complete but wrong.
        corrupt[2]++;
        // After the corrupt packet come a length of 0, and a length of 1 with the lone byte 7, too
        // short to hold a command. These are dropped and the stream goes on, so packets 1 and 3
        // make the received count of 2. Sending single bytes with a frame after each tries splits
        // inside length, header and body.
        foreach (var value in (byte[])[.. Wire(1, 5), .. corrupt, 0, 0, 0, 1, 7, .. Wire(3, 0)])
        {
            peer.Send([value]);
            loop.Step(seconds: 0);
        }
        peer.Shutdown(SocketShutdown.Send);
        loop.StepUntil(() => loop.Messages.Contains("Network channel 'tcp' closed."), seconds: 0);

        Assert.Equal([("tcp", 1, 5)], received);
        Assert.Equal([3, -3], handled);
        Assert.Equal((1, 2), (channel.SentPacketCount, channel.ReceivedPacketCount));
    }

    [Theory]
    [InlineData(ChannelError.DeserializePacket)]
    [InlineData(ChannelError.Serialize)]
    [InlineData(ChannelError.Connect)]
    public void An_error_is_reported_once_and_closes_the_channel(ChannelError expected)
    {
        var (channel, peer) = ConnectStream(ServiceType.Tcp, new NetworkChannelHelper());
        var errors = new List<ChannelError>();
        bus.Subscribe<ChannelErrorEvent>((_, e) => errors.Add(e.Error));

        // A length field of 0x4000 is 16,384, above the 16,382 of the longest packet that
        // setSendData builds. The new packet has no data to serialize, and a port that is bound
        // but not listening refuses the connection.
        if (expected == ChannelError.DeserializePacket)
            peer.Send([0x40, 0x00, .. new byte[0x4000]]);
        else if (expected == ChannelError.Serialize)
            channel.Send(new SocketDataPackeg());
        else
            channel.Connect(IPAddress.Loopback, Port(Bind(SocketType.Stream)));
        loop.StepUntil(() => channel.Socket is null, seconds: 0);
        // Gives a second report the time to turn up before the list is compared.
        loop.Step(5);

        Assert.Equal([expected], errors);
    }

    [Fact]
    public void An_error_from_before_a_reconnect_leaves_the_new_connection_open()
    {
        var server = Bind(SocketType.Dgram);
        var channel = Connect("udp", ServiceType.Udp, server, new NetworkChannelHelper());
        // No frame runs from here to the reconnect, so whatever the failed send leaves for a later
        // frame meets the new connection.
        channel.Close();
        channel.Send(Packet(1, 0));
        channel.Connect(IPAddress.Loopback, Port(server));
        loop.Step(2);

        Assert.Contains(loop.Messages, message => message.Contains("error code is 'Send'"));
        Assert.True(channel.Connected);
    }

    [Fact]
    public void A_datagram_that_cannot_be_sent_is_an_error()
    {
        var channel = Connect("udp", ServiceType.Udp, Bind(SocketType.Dgram), new NetworkChannelHelper());
        // A UDP datagram over IPv4 carries at most 65,507 bytes. The buffer is set directly
        // because setSendData refuses a body this long.
        channel.Send(new SocketDataPackeg { packageBuffer = new byte[70_000] });
        loop.StepUntil(() => channel.Socket is null, seconds: 0);
        Assert.Contains(loop.Messages, message => message.Contains("error code is 'Send'"));
    }

    [Fact]
    public void A_flood_is_spread_over_frames_and_nothing_of_it_is_lost()
    {
        const int Count = 5000;
        var (channel, peer) = ConnectStream(ServiceType.Tcp, new NetworkChannelHelper());
        peer.Send([.. Enumerable.Range(0, Count).SelectMany(i => Wire(i, 0))]);

        while (received.Count < Count)
        {
            var before = received.Count;
            // Waits until the channel has drained its socket, or for 100 ms, so that the next
            // frame finds many packets waiting and the limit of 1024 is put to the test.
            SpinWait.SpinUntil(() => channel.Socket!.Available == 0, 100);
            // Stops after the first frame that delivers anything, so the difference is one frame's
            // share; 5000 packets need at least five such frames.
            loop.StepUntil(() => received.Count > before, seconds: 0);
            Assert.InRange(received.Count - before, 1, 1024);
        }
        Assert.Equal(Enumerable.Range(0, Count), received.Select(packet => packet.Command));
    }

    [Fact]
    public void A_handler_that_reconnects_hears_no_more_of_the_old_connection()
    {
        var (channel, peer) = ConnectStream(ServiceType.Tcp, new NetworkChannelHelper());
        var server = channel.RemoteEndPoint!;
        // Added behind the recording handler, so packet 1 is recorded before the reconnect. Packet
        // 2 came in the same send and belongs to the old connection, so it must not follow. The
        // listener's backlog takes the new connection without an Accept.
        channel.DefaultHandler += (_, _) => channel.Connect(server.Address, server.Port);
        peer.Send([.. Wire(1, 0), .. Wire(2, 0)]);
        loop.StepUntil(() => received.Count > 0 && channel.Connected, seconds: 0);
        loop.Step(5);
        Assert.Equal([("tcp", 1, 0)], received);
    }

    [Fact]
    public void Udp_hears_only_whole_packets_from_its_own_server_and_counts_missed_heartbeats()
    {
        var server = Bind(SocketType.Dgram);
        var helper = new NetworkChannelHelper();
        helper.SetHearBeatCMD(8);
        var channel = Connect("udp", ServiceType.Udp, server, helper);
        const string Missed = "Network channel 'udp' miss heart beat '1' times.";

        // No miss is logged in 3.5 seconds of loop time; two more frames make 4.5, by when two
        // heartbeats are out and one miss is counted.
        loop.Step(7, seconds: 0.5f);
        Assert.DoesNotContain(Missed, loop.Messages);
        loop.Step(2, seconds: 0.5f);
        Assert.Contains(Missed, loop.Messages);
        var buffer = new byte[100];
        Assert.Equal(Wire(8, 0), buffer[..server.Receive(buffer)]);
        Assert.Equal(Wire(8, 0), buffer[..server.Receive(buffer)]);

        // This one comes from a port other than the server's. Of the server's own, the first is
        // too short, the second has a byte too many and the third is 1025 bytes long (6 + 1019);
        // the fourth, at 1024, just fits.
        Bind(SocketType.Dgram).SendTo(Wire(1, 0), channel.LocalEndPoint!);
        foreach (
            var datagram in (byte[][])
                [
                    [0],
                    [.. Wire(2, 0), 0],
                    Wire(3, 1019),
                    Wire(4, 1018),
                ]
        )
            server.SendTo(datagram, channel.LocalEndPoint!);
        loop.StepUntil(() => received.Count > 0, seconds: 0);

        Assert.Equal([("udp", 4, 1018)], received);
        // The accepted packet has set the count back from 1.
        Assert.Equal(0, channel.MissHeartBeatCount);
    }

    [Fact]
    public void Two_kcp_channels_each_get_their_own_echoes_in_order_despite_loss()
    {
        var stranger = Bind(SocketType.Dgram);
        LossyEchoServer[] servers = [new(Bind(SocketType.Dgram)), new(Bind(SocketType.Dgram))];
        var expected = new List<(string, int, int)>();
        for (var s = 0; s < servers.Length; s++)
        {
            var channel = Connect($"kcp{s}", ServiceType.Kcp, servers[s].Socket, new NetworkChannelHelper());
            // An empty datagram, which must neither be recorded nor upset the conversation.
            servers[s].Socket.SendTo([], channel.LocalEndPoint!);
            servers[s].Stranger = stranger;
            for (var i = 1; i <= 200; i++)
            {
                // Message 100 is too big for one datagram, so its fragments must be joined again.
                // Commands run from 1 to 200 on one channel and from 1001 to 1200 on the other, so
                // a mixed-up echo shows.
                expected.Add((channel.Name, 1000 * s + i, i == 100 ? 16_000 : i));
                channel.Send(Packet(expected[^1].Item2, expected[^1].Item3));
            }
        }

        loop.StepUntil(
            () =>
            {
                // The servers have no thread of their own and work whenever the condition is
                // checked.
                Array.ForEach(servers, server => server.Serve());
                return received.Count >= expected.Count;
            },
            seconds: 0
        );

        // The sort is stable, so the order of arrival within a channel is kept and compared.
        Assert.Equal(expected, received.OrderBy(packet => packet.Channel));
    }

    private static SocketDataPackeg Packet(int command, int length)
    {
        var packet = new SocketDataPackeg();
        packet.setSendData(command, [.. Enumerable.Range(1, length).Select(i => (byte)i)]);
        return packet;
    }

    private static byte[] Wire(int command, int length) => Packet(command, length).packageBuffer!;

    private static int Port(Socket socket) => ((IPEndPoint)socket.LocalEndPoint!).Port;

    private Socket Bind(SocketType type)
    {
        // With the timeout, a blocking receive that gets nothing fails after a minute instead of
        // hanging the run.
        var socket = new Socket(AddressFamily.InterNetwork, type, ProtocolType.Unspecified) { ReceiveTimeout = 60_000 };
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        sockets.Add(socket);
        return socket;
    }

    private NetworkChannel Connect(string name, ServiceType type, Socket server, NetworkChannelHelper helper)
    {
        var channel = network.Create(name, type, helper);
        // Set before connecting, so that no early packet goes unrecorded.
        channel.DefaultHandler = (_, packet) =>
            received.Add((name, packet.Id, ((SocketDataPackeg)packet).packageBuffer!.Length));
        channel.Connect(IPAddress.Loopback, Port(server));
        loop.StepUntil(() => channel.Connected, seconds: 0);
        return channel;
    }

    private (NetworkChannel Channel, Socket Peer) ConnectStream(ServiceType type, NetworkChannelHelper helper)
    {
        var listener = Bind(SocketType.Stream);
        listener.Listen();
        var channel = Connect("tcp", type, listener, helper);
        // Heartbeats would add bytes to the peer's stream, where one test waits for exactly 8.
        channel.HeartBeatInterval = 0;
        var peer = listener.Accept();
        // Single bytes leave at once instead of being gathered into larger segments.
        peer.NoDelay = true;
        sockets.Add(peer);
        return (channel, peer);
    }

    /// <summary>Echoes KCP messages, and loses every tenth datagram that it sends or receives.</summary>
    private sealed class LossyEchoServer(Socket socket)
    {
        private readonly byte[] buffer = new byte[2000];
        private EndPoint client = new IPEndPoint(IPAddress.Any, 0);
        private KcpConnection? kcp;
        private int datagrams;

        public Socket Socket => socket;

        /// <summary>Forges the conversation's first message, ahead of the real one.</summary>
        public Socket? Stranger { get; set; }

        public void Serve()
        {
            var now = (uint)Environment.TickCount;
            while (socket.Available > 0)
            {
                var datagram = buffer.AsSpan(0, socket.ReceiveFrom(buffer, ref client));
                // A KCP datagram starts with its conversation number, which both ends must share,
                // so the server takes it from the first to arrive.
                kcp ??= Accept(BitConverter.ToUInt32(datagram));
                if (++datagrams % 10 != 0)
                    kcp.Input(datagram, now);
            }
            while (kcp?.Receive() is { } message)
                kcp.Send(message);
            kcp?.Update(now);
        }

        private KcpConnection Accept(uint conversation)
        {
            // The forgery has the right conversation number but another sender's address. A
            // channel that went by the number alone would take 666 in place of the first echo.
            var forger = new KcpConnection(conversation, datagram => Stranger!.SendTo(datagram, client));
            forger.Send(Wire(666, 0));
            forger.Update(0);
            return new KcpConnection(
                conversation,
                datagram =>
                {
                    if (++datagrams % 10 != 0)
                        socket.SendTo(datagram, client);
                }
            );
        }
    }
}
