/*
 * Puts a Gradient and a TextSpacing on each of three labels and keeps them in two lists. OnUpdate
 * animates the spacings, and a switch made by AddSwitch enables or disables all the effects in its
 * list. A spacing that is switched off still gets its new value, so it rejoins the movement at the
 * current point when it comes back.
 */
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Shell.Widgets.Effects;

namespace ScriptHotFix.Scenes.Widgets;

/// <summary>Labels whose meshes are coloured and spread out, with a switch for each of the two effects.</summary>
internal sealed class TextPage : WidgetPage
{
    private const float WidestSpacing = 8;

    private readonly List<TextSpacing> spacings = [];
    private readonly List<Gradient> gradients = [];

    public override void Build(Artwork art)
    {
        var card = Owner.AddPicture("Card", Palette.Card, 20).At(0, 36, 820, 392).Owner;
        AddLine(card, "Kelvane", 104, y: 104, Palette.Amber, Palette.Rose);
        AddLine(card, "Mesh effects", 56, y: -8, Palette.Mint, Palette.Sky);
        AddLine(card, "Each letter is a quad,\nand each line spreads anew.", 28, y: -116, Palette.Text, Palette.Violet);
        AddSwitch("Gradient", gradients, x: -110);
        AddSwitch("Spacing", spacings, x: 110);
    }

    protected override void OnUpdate()
    {
        // Swings between 0 and 8: the cosine's −1 to 1 becomes 0 to 1 before it is scaled. It is 0
        // at time 0, peaks after about 2.1 s and repeats about every 4.2 s.
        foreach (var spacing in spacings)
            spacing.textSpacing = WidestSpacing * (1 - MathF.Cos(1.5f * (float)FrameTime.Now)) / 2;
    }

    private void AddLine(SceneObject card, string text, float size, float y, Rgba top, Rgba bottom)
    {
        var label = card.AddLabel("Line", text, size, Palette.Text).At(0, y, 720, 120);
        (label.IsBold, label.Horizontal) = (true, Alignment.Start);
        gradients.Add(label.Owner.Add<Gradient>(gradient => (gradient.topColor, gradient.bottomColor) = (top, bottom)));
        spacings.Add(label.Owner.Add<TextSpacing>());
    }

    /// <summary>
    /// The handler holds on to the list itself, so lines added later would obey the switch too.
    /// </summary>
    private void AddSwitch(string name, IEnumerable<SceneComponent> effects, float x)
    {
        var left = new Vector2(0, 0.5f);
        var row = Owner.AddPicture(name, Rgba.Clear).At(x, -202, 170, 44).Owner;
        var track = row.AddPicture("Track", Palette.Mint, 15).At(0, 0, 56, 30, left);
        var knob = track.Owner.AddPicture("Knob", Palette.Text, 11).At(13, 0, 22, 22);
        row.AddLabel("Text", name, 20, Palette.Text).At(68, 0, 110, 44, left).Horizontal = Alignment.Start;
        // The box is turned on before the handler is attached, so the first state must be right
        // without it: track and knob are built in their "on" look.
        row.Add<TickBox>(box => box.IsOn = true).Changed += isOn =>
        {
            track.Color = isOn ? Palette.Mint : Palette.Control;
            knob.At(isOn ? 13 : -13, 0, 22, 22);
            foreach (var effect in effects)
                effect.IsEnabled = isOn;
        };
    }
}
