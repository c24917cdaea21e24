/*
 * Runs the match's server over one TCP endpoint. Constructing a relay starts it listening; a
 * client then sends a hello with its ticket, and Admit binds its session to a seat. Once no seat
 * is empty, the start message gives each client its player index and the common seed. Dispatch
 * queues inputs and hashes by seat, and a frame or a HashCheck is made as soon as every seat has
 * one queued, so the slowest seat sets the pace.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Kelvane.Lockstep.Messages;
using Kelvane.Lockstep.Messages.Frames;
using Kelvane.Lockstep.Messages.Game;
using Kelvane.Lockstep.Network;

namespace ScriptHotFix.Scenes.Lockstep;

/// <summary>The hash that each player reported for a confirmed tick.</summary>
internal sealed record HashCheck(int Tick, int[] Hashes)
{
    public bool Agrees => Hashes.All(hash => hash == Hashes[0]);
}

/// <summary>The server. It simulates nothing: it joins each tick's inputs into a frame and pairs the hashes.</summary>
/// <remarks>TCP keeps the order, so the nth input or hash from a seat belongs to tick n.</remarks>
internal sealed class Relay : IMessageDispatcher, IDisposable
{
    private readonly NetOuterProxy network = new();
    private readonly Seat[] seats = [.. Enumerable.Range(0, Arena.Players).Select(_ => new Seat())];
    private readonly int seed;
    /// <summary>
    /// Ticks are counted here and not read from the clients' messages, so a left out or repeated
    /// input would shift every later tick of that seat.
    /// </summary>
    private int nextFrame;
    private int nextCheck;

    public Relay(int seed)
    {
        this.seed = seed;
        network.MessageDispatcher = this;
        network.Awake(NetworkProtocol.TCP, Address);
    }

    public event Action<HashCheck>? Checked;

    /// <summary>
    /// This initializer runs before the constructor's body, so the address is known when Awake
    /// needs it.
    /// </summary>
    public IPEndPoint Address { get; } = FindFreePort();

    /// <summary>The secret that admits a client as that player. In a real game the lobby hands it out.</summary>
    public string TicketOf(int player) => seats[player].Ticket;

    public void Dispatch(Session session, Packet packet)
    {
        // A bound seat is the mark of admission: a hello counts only from a session without one,
        // inputs and hashes only from a session with one. Anything else, such as a second hello,
        // ends the session.
        switch ((EMsgSC)packet.Opcode(), session.GetBindInfo<Seat>())
        {
            case (EMsgSC.C2G_Hello, null):
                Admit(session, packet.Read<Msg_C2G_Hello>().Hello?.UserInfo?.LoginHash);
                break;
            case (EMsgSC.C2G_PlayerInput, { } seat):
                seat.Inputs.Enqueue(packet.Read<Msg_PlayerInput>());
                SendCompleteFrames();
                break;
            case (EMsgSC.C2G_HashCode, { } seat):
                foreach (var hash in packet.Read<Msg_HashCode>().HashCodes ?? [])
                    seat.Hashes.Enqueue(hash);
                PairHashes();
                break;
            default:
                session.Dispose();
                break;
        }
    }

    public void Dispose() => network.Dispose();

    private static IPEndPoint FindFreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return (IPEndPoint)probe.LocalEndpoint;
    }

    private void Admit(Session session, string? ticket)
    {
        // Fails both for an unknown ticket, where Find returns null, and for a seat already taken.
        // Session is not cleared later, so a ticket admits one session in the relay's lifetime.
        if (Array.Find(seats, seat => seat.Ticket == ticket) is not { Session: null } free)
        {
            session.Dispose();
            return;
        }
        (free.Session, session.BindInfo) = (session, free);
        if (seats.Any(seat => seat.Session is null))
            return;
        foreach (var (player, seat) in seats.Index())
            seat.Session!.Send(
                EMsgSC.G2C_GameStartInfo,
                new Msg_G2C_GameStartInfo { LocalId = (byte)player, Seed = seed }
            );
    }

    private void SendCompleteFrames()
    {
        // An input in every queue means that every seat has been bound, so Session is not null
        // below.
        while (seats.All(seat => seat.Inputs.Count > 0))
        {
            var frame = new ServerFrame
            {
                tick = nextFrame++,
                Inputs = [.. seats.Select(seat => seat.Inputs.Dequeue())],
            };
            var message = new Msg_ServerFrames { startTick = frame.tick, frames = [frame] };
            foreach (var seat in seats)
                seat.Session!.Send(EMsgSC.G2C_FrameData, message);
        }
    }

    private void PairHashes()
    {
        // One message can bring several hashes, so this may loop: with two seats holding 3 and 2,
        // it makes two checks and leaves one hash waiting.
        while (seats.All(seat => seat.Hashes.Count > 0))
        {
            var check = new HashCheck(nextCheck++, [.. seats.Select(seat => seat.Hashes.Dequeue())]);
            Checked?.Invoke(check);
        }
    }

    private sealed class Seat
    {
        public readonly string Ticket = RandomNumberGenerator.GetHexString(32);
        public readonly Queue<Msg_PlayerInput> Inputs = [];
        public readonly Queue<int> Hashes = [];
        public Session? Session;
    }
}
