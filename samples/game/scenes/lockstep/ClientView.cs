/*
 * Shows one client's progress from two sources that arrive separately. The scene calls Show with
 * the client each frame, which redraws the arena, the tick strip, the status and the rollback
 * count. The relay's hash checks come through the other Show, which sets the confirmed tick and
 * the hash. Neither changes the client.
 */
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace ScriptHotFix.Scenes.Lockstep;

/// <summary>A card with one client's arena, a strip of its latest ticks, and its figures.</summary>
internal sealed class ClientView
{
    private const int Cells = 48;
    /// <summary>
    /// Equal to the largest input delay that LockstepScene allows, since a client's sent inputs
    /// reach that many ticks past the simulated ones.
    /// </summary>
    private const int FutureCells = 8;
    private const float Width = ArenaView.Width;

    private static readonly Rgba Confirmed = Palette.Mint;
    private static readonly Rgba Replayed = Palette.Rose;
    private static readonly Rgba Predicted = Palette.Amber;
    private static readonly Rgba InputSent = Palette.QuietText;

    private readonly int player;
    private readonly ArenaView arena;
    private readonly Picture[] cells = new Picture[Cells];
    private readonly Label status;
    private readonly Label checkedTick;
    private readonly Label hash;
    private readonly Label rollbacks;

    public ClientView(SceneObject stage, int player)
    {
        this.player = player;
        var card = stage.AddPicture("Client", Palette.Card, 16).At(player == 0 ? -314 : 314, 32, Width + 32, 504).Owner;
        var title = AddText(card, $"Client {player + 1}", 21, ArenaView.PlayerColors[player], 0, 226);
        title.IsBold = true;
        status = AddText(card, "Connecting", 16, Palette.QuietText, 0, 226);
        status.Horizontal = Alignment.End;
        arena = new ArenaView(
            card.AddPicture("Floor", Palette.Background, 10).At(0, 40, Width, ArenaView.Height).Owner
        );

        // 576 / 48 gives 12 units a cell, of which 10 are coloured and 2 are gap.
        const float Pitch = Width / Cells;
        for (var i = 0; i < Cells; i++)
            cells[i] = card.AddPicture("Tick", Palette.Control).At((i + 0.5f) * Pitch - Width / 2, -141, Pitch - 2, 18);
        AddLegend(card, "confirmed", Confirmed, 0);
        AddLegend(card, "rolled back and replayed", Replayed, 114);
        AddLegend(card, "predicted", Predicted, 326);
        AddLegend(card, "input sent ahead", InputSent, 436);

        checkedTick = AddFigure(card, "Confirmed tick", 0);
        hash = AddFigure(card, "State hash", 200);
        rollbacks = AddFigure(card, "Rollbacks", 436);
    }

    public void Show(Client client, Pilot pilot, float blend)
    {
        // Until the first tick the history is empty, so the card keeps its starting places and
        // "Connecting".
        if (client.Simulated == 0)
            return;
        arena.Show(client, blend);
        // The strip scrolls with the client: at 100 simulated ticks, cell 0 is tick 60, cell 39
        // the newest tick, 99, and cell 47 tick 107. The 40 past cells must stay within
        // Client.Window, or Past would return a newer tick.
        for (var i = 0; i < Cells; i++)
            cells[i].Color = ColorOf(client, client.Simulated + FutureCells - Cells + i);
        status.Text = $"{(pilot.IsAutomatic ? "autopilot" : "keyboard")}, tick {client.Simulated - 1}";
        rollbacks.Text = $"{client.Rollbacks}";
    }

    public void Show(HashCheck check)
    {
        // Agrees covers both clients, so a mismatch turns the hash rose on both cards and does not
        // tell which one strayed.
        checkedTick.Text = $"{check.Tick}";
        (hash.Text, hash.Color) = ($"{check.Hashes[player]:X8}", check.Agrees ? Palette.Mint : Palette.Rose);
    }

    /// <summary>
    /// The tests run from the future back, and each relies on those before it. With 102 sent, 100
    /// simulated and 95 confirmed, ticks 100 and 101 are input sent, 95 to 99 predicted, and older
    /// ones confirmed or replayed. A replay marks each tick from the wrong guess onwards, even
    /// those guessed right.
    /// </summary>
    private static Rgba ColorOf(Client client, int tick) =>
        tick < 0 || tick >= client.Sent ? Palette.Control
        : tick >= client.Simulated ? InputSent
        : tick >= client.Confirmed ? Predicted
        : client.Past(tick).WasReplayed ? Replayed
        : Confirmed;

    /// <param name="x">Where the text begins, from the left edge of the arena.</param>
    private static Label AddText(SceneObject card, string text, float size, Rgba color, float x, float y)
    {
        // The position is the label's centre, so x / 2 with a width of Width - x fixes the right
        // edge and puts the left one at x: for 200, the centre is 100, the width 376 and the left
        // edge -88, which is 200 - 288.
        var label = card.AddLabel("Text", text, size, color).At(x / 2, y, Width - x, 36);
        label.Horizontal = Alignment.Start;
        return label;
    }

    private static void AddLegend(SceneObject card, string text, Rgba color, float x)
    {
        card.AddPicture("Swatch", color).At(x + 6 - Width / 2, -167, 10, 10);
        AddText(card, text, 14, Palette.QuietText, x + 18, -167);
    }

    private static Label AddFigure(SceneObject card, string caption, float x)
    {
        AddText(card, caption, 14, Palette.QuietText, x, -200);
        var figure = AddText(card, "", 24, Palette.Text, x, -226);
        figure.IsBold = true;
        return figure;
    }
}
