/*
 * Checks the layers beneath a session's calls: the chunked buffer, the framing of packets on a TCP
 * stream, and how proxies accept, dial and lose connections. A frame is a two-byte length, low
 * byte first, then a flag byte, a two-byte opcode and the body; the length counts all but itself,
 * so it is the body plus 3. Tests write such bytes through a raw socket or send through a session,
 * then let Loopback pump until the expected packets, errors or session counts appear.
 */
using System.Net;
using System.Net.Sockets;
using CsCheck;
using Kelvane.Lockstep.Messages;
using Kelvane.Lockstep.Messages.Frames;
using Kelvane.Lockstep.Messages.Lobby;
using Kelvane.Lockstep.Network;
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Tests;

[Collection(ProcessWide.Name)]
public class TransportTests
{
    /// <summary>
    /// Three frames without a body, opcodes 1 to 3, each with the smallest valid length.
    /// </summary>
    private const string ThreeFrames = "0300 00 0100  0300 00 0200  0300 00 0300";

    /// <summary>
    /// Runs random steps on the buffer and on a plain list, which must agree after each one. Chunks
    /// hold 4 bytes and a step carries up to 9, so a single write can cross two chunk borders.
    /// </summary>
    [Fact]
    public void The_chunked_buffer_behaves_like_a_queue() =>
        Gen.Select(Gen.Int[0, 4], Gen.Byte.Array[0, 9])
            .Array.Sample(
                steps =>
                {
                    var (buffer, twin) = (new CircularBuffer(4), new List<byte>());
                    foreach (var (operation, data) in steps)
                    {
                        Apply(operation, data, buffer, twin);
                        Assert.Equal(twin.Count, buffer.Length);
                    }
                },
                iter: 500
            );

    [Fact]
    public void The_chunked_buffer_takes_a_flushing_writer_and_refuses_to_seek()
    {
        var buffer = new CircularBuffer(4);
        // Without leaveOpen, disposing the writer would close the buffer before it is read back.
        using (var writer = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(0x01020304);
            writer.Write("queue");
            writer.Flush();
        }

        using var reader = new BinaryReader(buffer);
        Assert.Equal((0x01020304, "queue"), (reader.ReadInt32(), reader.ReadString()));
        Assert.Equal(0, buffer.Length);
        Assert.Throws<NotSupportedException>(() => buffer.Seek(0, SeekOrigin.Begin));
        Assert.Throws<NotSupportedException>(() => buffer.SetLength(0));
    }

    [Fact]
    public void A_message_reaches_a_raw_socket_behind_its_length_flag_and_opcode()
    {
        using var net = new Loopback();
        using var peer = net.RawPeer();
        net.NextAccepted().Send((ushort)EMsgSC.C2G_PlayerInput, new Msg_PlayerInput(300, 2).ToBytes());
        // Waiting for the 2 + 14 bytes first keeps the blocking Receive from stopping the only
        // thread that pumps.
        net.Until(() => peer.Available >= 16);
        var bytes = new byte[32];
        // 0x0E is 14: one flag byte, two for the opcode and 11 of body, in which 300 appears as
        // 2C010000. The array has room for 32 bytes, so surplus bytes that had arrived would show
        // up as a difference.
        Assert.Equal(Hex.Bytes("0E00 00 0A00 00000000 00 02 2C010000 00"), bytes[..peer.Receive(bytes)]);
    }

    [Fact]
    public void Frames_of_every_size_arrive_whole_and_in_order()
    {
        using var net = new Loopback();
        var bodies = Bodies(1000, 59_997);
        var session = net.Client.Create(net.Address)!;
        // The largest body, 59,997, makes exactly 60000 with flag and opcode. One byte more is
        // refused, and the session goes on to send the rest.
        var error = Assert.Throws<ArgumentException>(() => session.Send(1, new byte[59_998]));
        Assert.Equal("packet too large, size: 60001", error.Message);
        foreach (var body in bodies)
            session.Send(1, body);
        AssertReceived(net, bodies);
    }

    [Theory]
    [InlineData(1, 100)]
    [InlineData(8191, 59_997)]
    public void Frames_survive_any_split_of_the_stream(int pieceSize, int largestBody)
    {
        using var net = new Loopback();
        using var peer = net.RawPeer();
        var bodies = Bodies(30, largestBody);
        var stream = bodies.SelectMany(b => (byte[])[.. BytesHelper.GetBytes((ushort)(b.Length + 3)), 0, 1, 0, .. b]);
        // Sending and receiving share this thread, so the send is awaited while pumping; a
        // blocking send could wait forever once the socket buffers are full. One-byte pieces split
        // even the length field.
        foreach (var piece in stream.Chunk(pieceSize))
            net.Await(peer.SendAsync(piece));
        AssertReceived(net, bodies);
    }

    [Fact]
    public void A_channel_sends_a_range_and_reports_the_peer_closing_once()
    {
        using var net = new Loopback();
        using var service = new TService();
        var channel = service.ConnectChannel(net.Address);
        var errors = new List<SocketError>();
        channel.ErrorCallback += (_, e) => errors.Add(e);
        Assert.Throws<ArgumentOutOfRangeException>(() => channel.Send(new byte[4], 2, 3));
        // A two-byte length ends at 65535, so this size could not be written in front of the data.
        Assert.Throws<ArgumentException>(() => channel.Send(new byte[65536], 0, 65536));
        // Offset 1 and count 4 select flag 0, opcode 5 and the body 07. The EE bytes on both sides
        // must stay behind.
        channel.Send(Hex.Bytes("EE 00 0500 07 EE"), 1, 4);
        AssertReceived(
            net,
            [
                [7],
            ]
        );

        net.Received[0].Session.Send(6, [8]);
        net.Received[0].Session.Dispose();
        net.Until(() => errors.Count > 0);
        // The packet came in before the close, so Recv still hands it out after the error was
        // reported.
        Assert.Equal(6, net.Await(channel.Recv()).Opcode());
        Assert.Equal([SocketError.NetworkReset], errors);

        service.Dispose();
        Assert.Null(service.GetChannel(channel.Id));
        Assert.Throws<ObjectDisposedException>(() =>
            channel.Send([
                [0],
            ])
        );
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Frames_sent_before_a_close_are_all_dispatched(bool closesBeforeAccept)
    {
        using var net = new Loopback();
        using (var peer = net.RawPeer())
        {
            if (!closesBeforeAccept)
                net.NextAccepted();
            peer.Send(Hex.Bytes(ThreeFrames));
        }
        // Answering a closed peer fails, which must not cost the frames that are still buffered.
        net.OnDispatch = (session, _) => session.Send(9, []);
        // Before the accept there are no sessions either, so the session count alone could end the
        // wait too early.
        net.Until(() => net.Received.Count > 0 && net.Server.Sessions.Count == 0);
        Assert.Equal([1, 2, 3], net.Received.Select(r => (int)r.Opcode));
        Assert.Empty(net.Log.Errors);
    }

    /// <summary>
    /// Lengths 2 and 0 are below the 3 bytes of flag and opcode; 61EA reads as 0xEA61, or 60001,
    /// and is refused without waiting for a body. Valid frames behind a broken one are not
    /// dispatched, because its length no longer tells where the next one starts. In the last case
    /// only the frame ahead of FFFF counts.
    /// </summary>
    [Theory]
    [InlineData("0200 00 19", 0, "message error length < 3, ip: 127.0.0.1:")]
    [InlineData("0000", 0, "message error length < 3")]
    [InlineData("61EA", 0, "packet too large, size: 60001")]
    [InlineData("61EA" + ThreeFrames, 0, "packet too large, size: 60001")]
    [InlineData("0300 00 0100 FFFF" + ThreeFrames, 1, "packet too large, size: 65535")]
    public void A_broken_frame_ends_its_own_session_and_no_other(string hex, int goodFrames, string logged)
    {
        using var net = new Loopback();
        var bystander = net.Connect().Near;
        using var peer = net.RawPeer();
        // The raw peer never answers, so this call can only end with its session, which makes it
        // the signal to wait for.
        var call = net.NextAccepted().Call(new Request());
        peer.Send(Hex.Bytes(hex));

        Assert.Equal(ErrorCode.ERR_SocketDisconnected, net.ErrorOf(call));
        Assert.Equal(goodFrames, net.Received.Count);
        Assert.Contains(logged, Assert.Single(net.Log.Errors));
        // The one left is the server's end of the bystander's connection, which must still carry a
        // message.
        Assert.Single(net.Server.Sessions);
        bystander.Send(77, []);
        net.Until(() => net.Received.Any(r => r.Opcode == 77));
    }

    [Fact]
    public void A_short_body_is_not_completed_from_the_frame_before_it()
    {
        using var net = new Loopback();
        var rooms = new List<int>();
        // The body starts at index 3, after flag and opcode. The second frame has none: reading on
        // past p.Length could find the first frame's 0x11223344 again. It has to throw instead,
        // which is logged, and the third frame is still dispatched.
        net.OnDispatch = (_, p) => rooms.Add(BaseFormater.FromBytes<Msg_C2L_JoinRoom>(p.Bytes, 3, p.Length).RoomId);
        using var peer = net.RawPeer();
        peer.Send(Hex.Bytes("0700 00 1900 44332211  0300 00 1900  0700 00 1900 01000000"));
        net.Until(() => rooms.Count >= 2);
        Assert.Equal([0x11223344, 1], rooms);
        Assert.Contains(nameof(IndexOutOfRangeException), Assert.Single(net.Log.Errors));
    }

    [Fact]
    public void Peers_that_send_noise_or_leave_at_once_leave_no_session_behind()
    {
        using var net = new Loopback();
        var random = new System.Random(1);
        for (var i = 0; i < 200; i++)
        {
            using (var peer = net.RawPeer())
            {
                // Even rounds send nothing and odd ones 300 bytes. Three of the seven choices are
                // zero, which makes small lengths common, and the fixed seed repeats the same
                // noise in each run.
                peer.Send(random.GetItems<byte>([0, 0, 0, 1, 2, 9, 255], i % 2 * 300));
                // Lingering for zero seconds turns the close into a reset; the other rounds close
                // in the normal way.
                peer.LingerState = new LingerOption(i % 3 == 0, 0);
            }
            // Updating only now and then lets visitors queue up, so many are already gone when
            // they are accepted.
            if (i % 20 == 0)
                net.Context.Update();
        }
        // 7777 is 0x1E61, and neither of its bytes occurs in the noise, so only this session can
        // have sent it.
        net.Client.Create(net.Address)!.Send(7777, []);
        net.Until(() => net.Received.Any(r => r.Opcode == 7777) && net.Server.Sessions.Count == 1);
    }

    [Fact]
    public void Peers_that_never_pause_hold_up_neither_the_frame_nor_the_others()
    {
        using var net = new Loopback();
        using Socket first = net.RawPeer(),
            second = net.RawPeer();
        // Both raw peers must be accepted before Connect, whose NextAccepted expects exactly one
        // new session.
        net.Until(() => net.Server.Sessions.Count == 2);
        var bystander = net.Connect().Near;
        var peers = new[] { first, second };
        // Each frame is answered by the next, so there is always more to read until the supply ends.
        var supply = 100_000;
        net.OnDispatch = (_, packet) =>
        {
            if (packet.Opcode() < peers.Length && --supply > 0)
                Feed(packet.Opcode());
        };
        Feed(0);
        Feed(1);
        while (supply > 90_000)
        {
            // Until tests its condition after each update, so the difference is what the first
            // update with any progress dispatched: at most 64 for each of the two sockets.
            var before = supply;
            net.Until(() => supply < before);
            // One update reads each socket 64 times at most.
            Assert.InRange(before - supply, 1, 128);
        }
        bystander.Send(77, []);
        net.Until(() => net.Received.Any(r => r.Opcode == 77));

        void Feed(int peer) => peers[peer].Send([3, 0, 0, (byte)peer, 0]);
    }

    [Fact]
    public void A_stream_of_connections_does_not_hold_up_the_frame()
    {
        using var net = new Loopback();
        var supply = 2000;
        net.OnDispatch = (_, _) =>
        {
            if (--supply > 0)
                Visit();
        };
        Visit();
        // Each dispatched frame brings the next visitor before the accept loop can run dry. If one
        // update kept accepting to the end, the supply would be used up before this condition was
        // tested again.
        net.Until(() => net.Received.Count > 100);
        Assert.True(supply > 0);
        // Stops the chain, so that frames dispatched from here on open no more connections.
        supply = 0;

        void Visit()
        {
            using var peer = net.RawPeer();
            peer.Send(Hex.Bytes("0300 00 0100"));
        }
    }

    [Fact]
    public void A_failed_accept_is_logged_and_the_listener_goes_on()
    {
        using var net = new Loopback(new FailsOnce());
        net.Connect();
        Assert.Contains("unlucky", Assert.Single(net.Log.Errors));
    }

    [Fact]
    public void A_port_in_use_cannot_be_listened_on()
    {
        using var net = new Loopback();
        var error = Assert.Throws<IOException>(() => new NetOuterProxy().Awake(NetworkProtocol.TCP, net.Address));
        // The message has to parse as the very address that was taken.
        Assert.Equal(net.Address, NetworkUtil.ToIPEndPoint(error.Message));
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("224.0.0.1")] // TCP refuses a multicast address at once, before anyone has subscribed.
    public void A_failed_dial_fails_its_calls_is_reported_to_the_session_and_is_tried_again(string host)
    {
        using var net = new Loopback();
        using var notListening = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Bound but not listening, the socket keeps the port from others while connections to it
        // are refused.
        notListening.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var address = NetworkHelper.ToIPEndPoint(host, ((IPEndPoint)notListening.LocalEndPoint!).Port);

        var session = net.Client.Get(address)!;
        var heard = new List<(bool Disposed, SocketError Error)>();
        // The session comes back before the dial has ended, so even a dial that fails at once must
        // still reach this handler, and by then the session is already disposed.
        session.ErrorCallback += (_, error) => heard.Add((session.IsDisposed, error));
        Assert.Same(session, net.Client.Get(address));
        Assert.Equal(ErrorCode.ERR_SocketDisconnected, net.ErrorOf(session.Call(new Request())));
        var logged = Assert.Single(net.Log.Errors);
        Assert.StartsWith("connect error: ", logged);
        var (disposed, error) = Assert.Single(heard);
        Assert.True(disposed);
        Assert.Contains(error.ToString(), logged);
        Assert.Empty(net.Client.Sessions);
        // The failed session is forgotten and a new dial begins. Nothing has pumped since, so its
        // own failure has not arrived yet.
        Assert.False(net.Client.Get(address)!.IsDisposed);
    }

    private static byte[][] Bodies(int count, int largest)
    {
        var random = new System.Random(count);
        // Lengths rise evenly from 0 to the largest: for 30 bodies up to 100 they go 0, 3, 6 and
        // so on to 100. The count must be at least 2, or this divides by zero.
        var bodies = Enumerable.Range(0, count).Select(i => new byte[(long)largest * i / (count - 1)]).ToArray();
        Array.ForEach(bodies, random.NextBytes);
        return bodies;
    }

    private static void AssertReceived(Loopback net, byte[][] bodies)
    {
        // Waits for at least as many as expected; a surplus then fails the comparison, which goes
        // by content and order.
        net.Until(() => net.Received.Count >= bodies.Length);
        Assert.Equal(bodies, net.Received.Select(r => r.Body), (a, b) => a.EqualsEx(b));
        Assert.Empty(net.Log.Errors);
    }

    /// <summary>
    /// Does one step on both. Steps that read collect their bytes in output, which must equal the
    /// head of the twin and is then removed from it; for the other steps output stays empty and the
    /// end changes nothing.
    /// </summary>
    private static void Apply(int operation, byte[] data, CircularBuffer buffer, List<byte> twin)
    {
        var output = new MemoryStream();
        switch (operation)
        {
            case 0:
                buffer.Write(data);
                twin.AddRange(data);
                break;
            case 1:
                // One call may take only part of the data, but at least a byte if there is any;
                // the twin gets just what was taken.
                var taken = buffer.WriteAsync(new MemoryStream(data)).Result;
                Assert.Equal(data.Length > 0, taken > 0);
                twin.AddRange(data[..taken]);
                break;
            case 2:
                var target = new byte[data.Length];
                // Read runs first, as an argument, so target is filled by the time it is copied to
                // output.
                output.Write(target, 0, buffer.Read(target, 0, target.Length));
                Assert.Equal(Math.Min(twin.Count, target.Length), output.Length);
                break;
            case 3:
                buffer.ReadAsync(output).Wait();
                Assert.Equal(twin.Count > 0, output.Length > 0);
                break;
            default:
                Assert.Equal(4, (data.Length % 2 == 0 ? buffer.First : buffer.Last).Length);
                break;
        }
        Assert.Equal(twin[..(int)output.Length], output.ToArray());
        twin.RemoveRange(0, (int)output.Length);
    }

    private sealed class FailsOnce : NetworkProxy
    {
        private int _attempts;

        /// <summary>
        /// The first call throws directly instead of returning a failed task, so the accept loop
        /// must survive that too.
        /// </summary>
        public override Task<Session> Accept() => _attempts++ == 0 ? throw new IOException("unlucky") : base.Accept();
    }
}
