/*
 * Builds five clipped reels of SlotItems and runs their spin as a routine. A reel has four items
 * for its three visible rows, so that one can wait out of sight. Spin starts them together and
 * then passes the reels one at a time to Stop, which renumbers the items by height. Those numbers
 * carry over: the next Spin uses them to find the item that left the window.
 */
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Shell.Widgets.Scrolling;

namespace ScriptHotFix.Scenes.Widgets;

/// <summary>Five reels of three rows, which spin together and stop one after another.</summary>
internal sealed class ReelsPage : WidgetPage
{
    private const int ReelCount = 5;

    // A whole number of the items' 30-unit steps, because an item drops its overshoot when it wraps.
    private const float RowHeight = 120;
    private const float ItemSize = RowHeight - 5;
    private const float ReelPitch = 144;

    private readonly List<SlotItem[]> reels = [];
    private SpriteFrame[] symbols = [];
    private PushButton spin = null!;

    public override void Build(Artwork art)
    {
        // Filled before the items are made, because AddItem gives each of them a first symbol from
        // here.
        symbols = [.. art.Symbols.Select(symbol => new SpriteFrame(symbol.Bitmap))];
        var cabinet = Owner.AddPicture("Cabinet", Palette.Card, 20).At(0, 36, ReelCount * ReelPitch + 20, 392).Owner;
        for (var i = 0; i < ReelCount; i++)
        {
            // The 2 is the middle index of five reels, and has to change with ReelCount.
            var reel = cabinet.AddPicture("Reel", Palette.Bar, 10).At(ReelPitch * (i - 2), 0, 132, 3 * RowHeight).Owner;
            reel.Add<ClipArea>();
            // Row −1 waits above the window.
            reels.Add([.. Enumerable.Range(-1, 4).Select(row => AddItem(reel, row))]);
        }
        cabinet
            .AddPicture("Middle row", Palette.Violet with { A = 0.14f }, 8)
            .At(0, 0, ReelCount * ReelPitch + 4, RowHeight);

        spin = Owner.AddButton("Spin", "Spin", Palette.Amber).At(0, -202, 200, 52);
        var caption = spin.Owner.GetInChildren<Label>()!;
        (caption.Color, caption.IsBold) = (Palette.DarkText, true);
        spin.Clicked.Add(() => StartRoutine(Spin()));
    }

    protected override void OnUpdate()
    {
        if (UserInput.WasPressed(InputKey.Space))
            spin.Click();
    }

    private static void Stop(SlotItem[] reel)
    {
        // Each item settles into the row below it, so that none passes another.
        foreach (var (row, item) in reel.OrderByDescending(item => item.Transform.LocalPosition.Y).Index())
        {
            // Rows now run from 0 at the top of the window to 3, which is just below it.
            item.indexInColumn = row;
            item.Stop();
        }
    }

    private SlotItem AddItem(SceneObject reel, int row)
    {
        var picture = reel.AddPicture("Symbol", Rgba.White).At(0, 0, ItemSize, ItemSize);
        var item = picture.Owner.Add<SlotItem>(item => item.indexInColumn = row);
        item.SetOnSetNewAnim(() => picture.Sprite = symbols[SceneRandom.Integer(0, symbols.Length)]);
        item.SetNewAnim();
        return item;
    }

    private IEnumerator<Wait> Spin()
    {
        // Blocked until the routine ends: the reels are stopped after 1, 1.25, 1.5, 1.75 and 2
        // seconds, and the button returns after 2.5.
        spin.IsUsable = false;
        foreach (var item in reels.SelectMany(reel => reel))
        {
            // The item that the last stop left below the window goes one row above it, to y = 240.
            // Before the first spin the rows are −1 to 2, so none is moved.
            if (item.indexInColumn == 3)
                item.Owner.Rect.Position = new(0, 2 * RowHeight);
            item.Play();
        }
        yield return Wait.Seconds(1);
        foreach (var reel in reels)
        {
            Stop(reel);
            yield return Wait.Seconds(0.25f);
        }
        yield return Wait.Seconds(0.25f);
        spin.IsUsable = true;
        Log.Info("The reels have stopped");
    }
}
