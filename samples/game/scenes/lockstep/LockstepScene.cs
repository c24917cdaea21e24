/*
 * Runs a two-player match against a relay and shows both ends side by side. Build starts the relay
 * before the clients, which need its address and tickets. Each frame, Update applies the keys,
 * advances both clients by the whole ticks that are due, then draws them with the fraction left
 * over. Apart from that, the relay's Checked event brings hash comparisons to OnChecked, which
 * updates the cards and the verdict.
 */
using Kelvane.Engine;
using Kelvane.Engine.Input;
using Kelvane.Engine.UI;

namespace ScriptHotFix.Scenes.Lockstep;

/// <summary>Two clients and a relay in one process. The clients share nothing but what crosses loopback TCP.</summary>
/// <remarks>The frame loop's synchronization context runs the sockets' callbacks on this same thread.</remarks>
internal sealed class LockstepScene : SampleScene
{
    private const int TicksPerSecond = 30;
    private const int TicksPerReport = 150;
    private const int Seed = 7;

    /// <summary>
    /// Paired with the clients and views by position, so the three must keep the same player order.
    /// </summary>
    private readonly Pilot[] pilots =
    [
        new(0, InputKey.W, InputKey.A, InputKey.S, InputKey.D),
        new(1, InputKey.Up, InputKey.Left, InputKey.Down, InputKey.Right),
    ];

    private Relay? relay;
    private Client[] clients = [];
    private ClientView[] views = [];
    private Label settings = null!;
    private Label verdict = null!;
    private int latency = 8;
    private int inputDelay = 2;
    /// <summary>
    /// Ticks owed to the clients. After the loop in Update it is a fraction below 1, which also
    /// serves as the blend for drawing.
    /// </summary>
    private float ticksDue;
    private bool hasDiverged;

    protected override IEnumerable<(string Key, string Action)> Keys =>
        [
            ("W A S D", "player 1"),
            ("Arrows", "player 2"),
            ("1 2", "latency"),
            ("3 4", "input delay"),
            ("B", "plant a bug in client 2"),
        ];

    protected override void Build()
    {
        relay = new Relay(Seed);
        relay.Checked += OnChecked;
        Log.Info("The relay listens on {0}", relay.Address);
        clients = [new(relay.Address, relay.TicketOf(0)), new(relay.Address, relay.TicketOf(1))];

        views = [new(Stage, 0), new(Stage, 1)];
        var bar = Stage.AddPicture("Relay", Palette.Card, 16).At(0, -260, 1236, 48).Owner;
        settings = bar.AddLabel("Settings", "", 17, Palette.Text).At(0, 0, 1204, 48);
        verdict = bar.AddLabel("Verdict", "", 17, Palette.Mint).At(0, 0, 1204, 48);
        (settings.Horizontal, verdict.Horizontal, verdict.IsBold) = (Alignment.Start, Alignment.End, true);
    }

    protected override void Update(float seconds)
    {
        ApplyKeys();
        // A frame of 0.05 seconds adds 1.5 ticks: from zero, one runs and 0.5 stays for the next
        // frame. A long frame runs several.
        for (ticksDue += seconds * TicksPerSecond; ticksDue >= 1; ticksDue--)
        {
            foreach (var (client, pilot) in clients.Zip(pilots))
                client.Advance(pilot.Steer(client.Simulation?.Arena));
        }
        // A waiting client gains no new tick, so a running blend would replay the same step over
        // and over. A blend of 1 holds it at its newest tick.
        foreach (var (client, pilot, view) in clients.Zip(pilots, views))
            view.Show(client, pilot, client.IsWaiting ? 1 : ticksDue);
        if (clients.All(client => client.Simulated > 0))
            ReportRunning();
    }

    protected override void OnDestroyed()
    {
        foreach (var client in clients)
            client.Dispose();
        relay?.Dispose();
    }

    private static int Change(InputKey less, InputKey more) =>
        (UserInput.WasPressed(more) ? 1 : 0) - (UserInput.WasPressed(less) ? 1 : 0);

    /// <summary>
    /// Multiplies first, as 8 / 30 would be 0 in whole numbers. The result is cut, not rounded: 8
    /// ticks give 266 ms.
    /// </summary>
    private static string Describe(int ticks) => $"{ticks * 1000 / TicksPerSecond} ms";

    private void ApplyKeys()
    {
        // A latency of 1 already sends an input within the Advance that made it, so 0 would change
        // nothing. The upper end exceeds Client.MaxPrediction.
        latency = Math.Clamp(latency + Change(InputKey.Digit1, InputKey.Digit2), 1, 18);
        inputDelay = Math.Clamp(inputDelay + Change(InputKey.Digit3, InputKey.Digit4), 0, 8);
        foreach (var client in clients)
            (client.Latency, client.InputDelay) = (latency, inputDelay);
        var delays = $"round trip {Describe(latency)}   ·   input delay {Describe(inputDelay)}";
        settings.Text = $"Relay on {relay!.Address}   ·   {delays}";
        // Does nothing before the match starts. The flag is not in the arena's snapshots, so it
        // outlasts rollbacks, and no key clears it.
        if (UserInput.WasPressed(InputKey.B))
            clients[1].Simulation?.Arena.HasBug = true;
    }

    private void OnChecked(HashCheck check)
    {
        foreach (var view in views)
            view.Show(check);
        // The first mismatch is final: the verdict keeps its tick, while the cards above go on
        // showing later checks.
        if (hasDiverged)
            return;
        var hashes = $"hashes {check.Hashes[0]:X8} and {check.Hashes[1]:X8}";
        hasDiverged = !check.Agrees;
        if (hasDiverged)
        {
            (verdict.Text, verdict.Color) = ($"Out of step since tick {check.Tick}", Palette.Rose);
            Log.Error($"The clients are out of step at tick {check.Tick}: {hashes}");
            return;
        }
        verdict.Text = "The hashes agree on every confirmed tick";
        // Every 150 ticks is once in 5 seconds of play.
        if (check.Tick > 0 && check.Tick % TicksPerReport == 0)
            Log.Info(
                $"Tick {check.Tick} confirmed: {hashes}, rollbacks {clients[0].Rollbacks} and {clients[1].Rollbacks}"
            );
    }
}
