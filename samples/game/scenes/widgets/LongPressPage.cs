/*
 * Shows a CustomButton's events through a charging bar and five counters. Press and release set
 * isHeld, long-press events fill the bar through Charge, and OnUpdate drains it while the button
 * is up. Between a press and the first long-press event the bar therefore keeps its level.
 */
using Kelvane.Engine;
using Kelvane.Engine.UI;
using Kelvane.Shell.Widgets.Controls;

namespace ScriptHotFix.Scenes.Widgets;

/// <summary>A button that charges a bar while it is held, and a count of each event that it raises.</summary>
internal sealed class LongPressPage : WidgetPage
{
    private const float ChargeSeconds = 1.5f;
    private const float DrainSeconds = 3;

    private ProgressBar charge = null!;
    private bool isHeld;

    public override void Build(Artwork art)
    {
        var glow = Owner.AddPicture("Glow", Palette.Rose with { A = 0.35f }, 90).At(0, 100, 180, 180);
        glow.Softness = 50;
        var face = Owner.AddPicture("Button", Palette.Rose, 90).At(0, 100, 180, 180).Owner;
        face.AddLabel("Text", "Hold", 34, Palette.DarkText).IsBold = true;
        charge = Owner.AddProgressBar("Charge", Palette.Card, Palette.Rose).At(0, -50, 520, 16);

        var button = face.Add<CustomButton>();
        button.onPress.Add(() => isHeld = true);
        button.onUp.Add(() => isHeld = false);
        button.onLongPress.Add(Charge);
        AddCounter("enter", button.onEnter, -2);
        AddCounter("press", button.onPress, -1);
        AddCounter("long press", button.onLongPress, 0);
        AddCounter("click", button.onClick, 1);
        AddCounter("exit", button.onExit, 2);
    }

    protected override void OnUpdate()
    {
        // A full bar empties in 3 seconds, whatever the frame rate.
        if (!isHeld)
            charge.Value = MathF.Max(0, charge.Value - FrameTime.Delta / DrainSeconds);
    }

    private void Charge()
    {
        // Leaves early once full, so that the message below is logged once per filling.
        if (charge.Value >= 1)
            return;
        // Counts on one event per fixed step: at a step of 0.02 s, 75 events fill the bar in 1.5
        // s.
        charge.Value = MathF.Min(1, charge.Value + FrameTime.FixedStep / ChargeSeconds);
        if (charge.Value >= 1)
            Log.Info("Fully charged");
    }

    private void AddCounter(string name, Signal signal, int column)
    {
        var tile = Owner.AddPicture(name, Palette.Card, 14).At(152 * column, -150, 140, 100).Owner;
        tile.AddLabel("Name", name, 17, Palette.QuietText).At(0, -26, 130, 30);
        var number = tile.AddLabel("Count", "0", 34, Palette.Text).At(0, 14, 130, 50);
        number.IsBold = true;
        // Captured by the handler, so each call of AddCounter has a count of its own.
        var count = 0;
        signal.Add(() => number.Text = $"{++count}");
    }
}
