/*
 * Lays out a card for each entry of SceneCatalog.All and reports a choice through Chosen. An
 * entry's index in that array sets its card's place, the digit printed on it and the key that
 * selects it, so the three stay in step when the catalog is reordered. Clicks arrive through the
 * card's button, while OnUpdate polls the digit keys.
 */
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Shell.Forms;

namespace ScriptHotFix.Scenes;

/// <summary>A row of cards, one to a scene. A click or the card's digit chooses it.</summary>
internal sealed class SceneMenu : SceneComponent
{
    private const float CardWidth = 260;
    private const float CardHeight = 200;
    private const float Gap = 24;

    /// <summary>
    /// Read at the moment of a choice, so it can be set after the cards are made. While it is null,
    /// a choice does nothing.
    /// </summary>
    public Action<SceneEntry>? Chosen;

    protected override void OnCreated()
    {
        foreach (var (index, entry) in SceneCatalog.All.Index())
            AddCard(entry, index);
    }

    protected override void OnUpdate()
    {
        // A dialog blocks the pointer, but not the keys.
        if (SceneObject.FindComponent<UIFormLogic_SimpleDialog>() is not null)
            return;
        foreach (var (index, entry) in SceneCatalog.All.Index())
        {
            // Relies on the digit keys having consecutive values: index 2 tests Digit3.
            if (!UserInput.WasPressed(InputKey.Digit1 + index))
                continue;
            Chosen?.Invoke(entry);
            return;
        }
    }

    private void AddCard(SceneEntry entry, int index)
    {
        // Centres the row on 0: four cards, 284 apart, get -426, -142, 142 and 426.
        var x = (index - (SceneCatalog.All.Length - 1) / 2f) * (CardWidth + Gap);
        Owner.AddPicture("Shadow", Rgba.Hex(0, 0.4f), 16).At(x, -6, CardWidth, CardHeight).Softness = 22;
        var card = Owner.AddPicture(entry.Name, Palette.Card, 16).At(x, 0, CardWidth, CardHeight).Owner;
        card.Add<PushButton>().Clicked.Add(() => Chosen?.Invoke(entry));

        var badge = card.AddPicture("Badge", entry.Color, 9).At(-92, 60, 36, 36).Owner;
        badge.AddLabel("Digit", $"{index + 1}", 20, Palette.DarkText).IsBold = true;
        var title = card.AddLabel("Title", entry.Title, 25, Palette.Text).At(26, 60, 172, 36);
        (title.IsBold, title.Horizontal) = (true, Alignment.Start);
        var summary = card.AddLabel("Summary", entry.Summary, 17, Palette.QuietText).At(0, -30, 220, 108);
        (summary.Wraps, summary.LineHeight) = (true, 1.4f);
        (summary.Horizontal, summary.Vertical) = (Alignment.Start, Alignment.Start);
    }
}
