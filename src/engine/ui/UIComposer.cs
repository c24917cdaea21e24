/*
 * Flattens the active scene tree into one list of UI elements sorted back to front, which painting
 * walks forwards and hit testing backwards, so the element drawn last is asked first. Both begin
 * by rebuilding the list, so neither relies on the other having run. The walk hands children their
 * parent's frame and a context of sorting, clip and pointer state; while that context is null, no
 * layer encloses the node and nothing is collected.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.UI;

/// <summary>Lays the UI out, and puts its elements in the order in which they are drawn and hit.</summary>
internal sealed class UIComposer(SceneGraph scene)
{
    private readonly List<Item> items = [];
    private Area screen;
    private int layerCount;

    public UIElement? HitTest(Vector2 point)
    {
        Compose();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            // The clip is tested in screen coordinates, the element in its own. A frame scaled to
            // nothing has no inverse, so its element is skipped.
            if (
                item.Context.TakesPointer
                && item.Element.BlocksPointer
                && item.Context.Clip.Contains(point)
                && Matrix3x2.Invert(item.Frame.ToScreen, out var toLocal)
                && item.Element.IsHit(Vector2.Transform(point, toLocal), item.Frame.Bounds)
            )
                return item.Element;
        }
        return null;
    }

    public void Paint(IDisplay display)
    {
        Compose();

        // New glyphs may make the atlas start afresh, which outdates the text that was prepared before them.
        var generation = display.Glyphs.Generation;
        Prepare(display.Glyphs);
        if (display.Glyphs.Generation != generation)
            Prepare(display.Glyphs);

        foreach (var item in items)
        {
            if (!item.Context.Clip.IsEmpty)
                item.Element.Draw(display, item.Frame.ToScreen, item.Context.Clip);
        }
    }

    private static Area ScreenBox(in LayoutFrame frame)
    {
        var (m, half) = (frame.ToScreen, Vector2.Max(frame.Bounds.Size, Vector2.Zero) / 2);
        // Sums the extents of both half axes to get the upright box around a turned rectangle: 100
        // by 20 after a quarter turn has a reach of (10, 50), so a box of 20 by 100.
        var reach = Vector2.Abs(new Vector2(m.M11, m.M12)) * half.X + Vector2.Abs(new Vector2(m.M21, m.M22)) * half.Y;
        var center = Vector2.Transform(frame.Bounds.Center, m);
        return Area.Between(center - reach, center + reach);
    }

    private void Prepare(IGlyphSource glyphs)
    {
        foreach (var item in items)
            Log.Guard((item, glyphs), static e => e.item.Element.Prepare(e.item.Frame.Bounds, e.glyphs.Generation));
    }

    private void Compose()
    {
        var frame = LayoutRect.FrameOf(null);
        screen = ScreenBox(frame);
        layerCount = 0;
        items.Clear();
        foreach (var root in scene.Roots)
            Visit(root, frame, null);
        items.Sort(static (a, b) => a.Rank.CompareTo(b.Rank));
    }

    private void Visit(SceneObject node, in LayoutFrame parentFrame, Context? outer)
    {
        if (!node.IsActive)
            return;
        var layer = node.Get<UILayer>();
        if (layer is { IsEnabled: false })
            return;

        // Most of a 3D scene is outside the UI, and needs no layout.
        var context = layer is null ? outer : Enter(layer, outer);
        var frame =
            outer is not null ? LayoutRect.FrameOf(node, parentFrame)
            : layer is not null ? LayoutRect.FrameOf(node)
            : parentFrame;

        if (context is { } inside)
        {
            for (var i = 0; i < node.Components.Count; i++)
            {
                if (node.Components[i] is UIElement { IsEnabled: true } element)
                    items.Add(new Item(element, frame, inside, items.Count));
            }
            // Narrowed only after the node's own elements were added, so a clip area cuts its
            // descendants and not itself.
            if (node.Get<ClipArea>() is { IsEnabled: true })
                context = inside with { Clip = inside.Clip.Intersect(ScreenBox(frame)) };
        }
        for (var i = 0; i < node.Children.Count; i++)
            Visit(node.Children[i], frame, context);
    }

    private Context Enter(UILayer layer, Context? outer)
    {
        var takesPointer = layer.Owner.Get<PointerReceiver>() is { IsEnabled: true };
        // A nested layer without its own sorting keeps the outer order, number and clip. Any other
        // takes the next number and the whole screen, which frees it from enclosing clip areas.
        return outer is { } shared && !layer.HasOwnSorting
            ? shared with
            {
                TakesPointer = takesPointer,
            }
            : new Context(layer.SortingOrder, layerCount++, takesPointer, screen);
    }

    private readonly record struct Context(int SortingOrder, int Layer, bool TakesPointer, Area Clip);

    private readonly record struct Item(UIElement Element, LayoutFrame Frame, Context Context, int Index)
    {
        /// <summary>
        /// The index makes ranks unique, as List.Sort is not stable. Of (0, 0, 0), (0, 1, 1) and
        /// (0, 0, 2) the last sorts second, so a nested layer with its own number covers later
        /// elements of the outer one.
        /// </summary>
        public (int, int, int) Rank => (Context.SortingOrder, Context.Layer, Index);
    }
}
