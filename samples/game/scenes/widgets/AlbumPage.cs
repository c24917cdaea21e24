/*
 * Lays the postcards side by side on one wide panel, which a PageView moves behind a fixed window.
 * Dots and arrow keys both ask for a page through pageTo, but current and the dots' colours change
 * in OnPageChanged, so they follow what the view reports and not what was asked for.
 */
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Shell.Widgets.Scrolling;

namespace ScriptHotFix.Scenes.Widgets;

/// <summary>The postcards in a paged view, with a dot for each page.</summary>
internal sealed class AlbumPage : WidgetPage
{
    private const float Width = 740;
    private const float Height = 420;

    private readonly List<Picture> dots = [];
    private PageView pages = null!;
    private int current;

    public override void Build(Artwork art)
    {
        var view = Owner.AddPicture("View", Rgba.Clear).At(0, 22, Width, Height).Owner;
        var content = view.AddPanel("Content");
        content.Rect.Place(0, 0, Width * art.Postcards.Length, Height);
        foreach (var (index, postcard) in art.Postcards.Index())
        {
            AddPage(content, postcard, index);
            // Centres the row: five postcards put the dots at −56, −28, 0, 28 and 56.
            var x = 28 * (index - (art.Postcards.Length - 1) / 2f);
            dots.Add(Owner.AddPicture("Dot", Palette.Control, 7).At(x, -214, 14, 14));
            // Reads the pages field at the click, by when Build has set it.
            dots[index].Owner.Add<PushButton>().Clicked.Add(() => pages.pageTo(index));
        }
        view.Add<ScrollStrip>(strip => strip.Content = content);
        pages = view.Add<PageView>(pages => (pages.sensitivity, pages.smooting) = (1, 1.5f));
        pages.pageTo(0);
        pages.OnPageChanged = OnPageChanged;
        // Matches current, which starts at 0; the handler is attached after the first pageTo.
        dots[0].Color = Palette.Amber;
    }

    protected override void OnUpdate()
    {
        // Clamped, so an arrow at either end asks for the page already shown.
        if (ArrowStep != 0)
            pages.pageTo(Math.Clamp(current + ArrowStep, 0, dots.Count - 1));
    }

    private static void AddPage(SceneObject content, NamedPicture postcard, int index)
    {
        var page = content.AddPicture(postcard.Name, Rgba.White, 16);
        page.At(Width * index + 10, 0, Width - 20, Height, new Vector2(0, 0.5f));
        page.Sprite = new SpriteFrame(postcard.Bitmap);
        var name = page.Owner.AddLabel("Name", postcard.Name, 30, Palette.Text).At(28, 16, 400, 48, Vector2.Zero);
        (name.IsBold, name.Horizontal) = (true, Alignment.Start);
    }

    private void OnPageChanged(int index)
    {
        // The old dot is dimmed before current moves on, or its index would be lost.
        dots[current].Color = Palette.Control;
        dots[current = index].Color = Palette.Amber;
        Log.Info("Showing page {0}", index + 1);
    }
}
