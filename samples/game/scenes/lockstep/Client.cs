using System.Net;
using Kelvane.Lockstep.Messages;
using Kelvane.Lockstep.Messages.Frames;
using Kelvane.Lockstep.Messages.Game;
using Kelvane.Lockstep.Network;

namespace ScriptHotFix.Scenes.Lockstep;

/// <summary>A tick as it was last simulated: the frame that went in, and what came out.</summary>
internal sealed record PastTick(ServerFrame Frame, int Hash, Disc[] Discs, bool WasReplayed);

/// <summary>
/// One player's end of the match. It does not wait for the relay: it guesses the other player's input, and when a
/// frame proves a guess wrong, it rolls back to that tick and simulates up to the present again.
/// </summary>
internal sealed class Client : IMessageDispatcher, IDisposable
{
    /// <summary>How many ticks are remembered.</summary>
    public const int Window = 64;

    /// <summary>With this many ticks unconfirmed, the client stands still until the relay catches up.</summary>
    public const int MaxPrediction = 12;

    private readonly NetOuterProxy network = new();
    private readonly Session session;
    private readonly Queue<(int Due, Msg_PlayerInput Input)> inTransit = [];

    // Rings, indexed by the tick modulo Window.
    private readonly Msg_PlayerInput[] ownInputs = new Msg_PlayerInput[Window];
    private readonly ServerFrame[] relayFrames = new ServerFrame[Window];
    private readonly PastTick[] history = new PastTick[Window];

    private byte player;
    private int received;
    private int clock;

    public Client(IPEndPoint relay, string ticket)
    {
        network.MessageDispatcher = this;
        network.Awake(NetworkProtocol.TCP);
        session = network.Create(relay) ?? throw new IOException($"Cannot dial the relay at {relay}.");
        session.Start();
        session.Send(EMsgSC.C2G_Hello, new Msg_C2G_Hello { Hello = new() { UserInfo = new() { LoginHash = ticket } } });
    }

    /// <summary>The ticks from a key press to its effect. Each one is a tick less to predict.</summary>
    public int InputDelay { get; set; }

    /// <summary>The ticks for which an input is held back, as loopback has no latency of its own.</summary>
    public int Latency { get; set; }

    /// <summary>Null until the relay starts the match.</summary>
    public Simulation? Simulation { get; private set; }

    /// <summary>The number of ticks for which the player's input has been sent.</summary>
    public int Sent { get; private set; }

    /// <summary>The number of ticks simulated, which is also the next tick.</summary>
    public int Simulated { get; private set; }

    /// <summary>The number of ticks simulated with the relay's own frame, which will never change again.</summary>
    public int Confirmed { get; private set; }

    public int Rollbacks { get; private set; }

    /// <summary>Whether the latest call of <see cref="Advance"/> had to stand still.</summary>
    public bool IsWaiting { get; private set; }

    public PastTick Past(int tick) => history[tick % Window];

    /// <summary>Called at the tick rate, with what the player is pressing now.</summary>
    public void Advance(Steering steering)
    {
        if (Simulation is null)
            return;
        ConfirmReceivedTicks(Simulation);
        IsWaiting = Simulated - Confirmed >= MaxPrediction;
        if (!IsWaiting)
        {
            while (Sent <= Simulated + InputDelay)
                SendInput(steering);
            Simulate(Simulation, Simulated++, isReplay: false);
        }
        ReleaseDueInputs();
    }

    public void Dispatch(Session sender, Packet packet)
    {
        switch ((EMsgSC)packet.Opcode())
        {
            case EMsgSC.G2C_GameStartInfo:
                var start = packet.Read<Msg_G2C_GameStartInfo>();
                (player, Simulation) = (start.LocalId, new Simulation(start.Seed));
                break;
            case EMsgSC.G2C_FrameData:
                foreach (var frame in packet.Read<Msg_ServerFrames>().frames!)
                    relayFrames[received++ % Window] = frame;
                break;
        }
    }

    public void Dispose() => network.Dispose();

    private void ConfirmReceivedTicks(Simulation simulation)
    {
        for (; Confirmed < Math.Min(received, Simulated); Confirmed++)
        {
            if (!Past(Confirmed).Frame.Equals(relayFrames[Confirmed % Window]))
                ReplayFrom(simulation, Confirmed);
            var report = new Msg_HashCode { StartTick = Confirmed, HashCodes = [Past(Confirmed).Hash] };
            session.Send(EMsgSC.C2G_HashCode, report);
        }
    }

    private void ReplayFrom(Simulation simulation, int wrongTick)
    {
        Rollbacks++;
        simulation.RollbackTo(wrongTick);
        for (var tick = wrongTick; tick < Simulated; tick++)
            Simulate(simulation, tick, isReplay: true);
    }

    private void Simulate(Simulation simulation, int tick, bool isReplay)
    {
        var frame = tick < received ? relayFrames[tick % Window] : Predict(tick);
        simulation.Step(frame);
        history[tick % Window] = new PastTick(frame, simulation.Hash, [.. simulation.Arena.Discs], isReplay);
    }

    /// <summary>Guesses that everyone else still presses what they were last known to press.</summary>
    private ServerFrame Predict(int tick)
    {
        var known = received > 0 ? relayFrames[(received - 1) % Window].Inputs : null;
        var inputs = new Msg_PlayerInput[Arena.Players];
        for (byte i = 0; i < inputs.Length; i++)
            inputs[i] = i == player ? ownInputs[tick % Window] : new Msg_PlayerInput(tick, i, known?[i].Commands);
        return new ServerFrame { tick = tick, Inputs = inputs };
    }

    private void SendInput(Steering steering)
    {
        InputCmd[] commands = steering == Steering.None ? [] : [new InputCmd((byte)steering)];
        var input = new Msg_PlayerInput(Sent, player, commands);
        ownInputs[Sent++ % Window] = input;
        inTransit.Enqueue((clock + Latency, input));
    }

    private void ReleaseDueInputs()
    {
        clock++;
        while (inTransit.TryPeek(out var next) && next.Due <= clock)
            session.Send(EMsgSC.C2G_PlayerInput, inTransit.Dequeue().Input);
    }
}
