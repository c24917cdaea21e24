using Kelvane.Engine;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Widgets.Scrolling;

/// <summary>Pages as wide as the view, one to a child of the content. A drag slides on to the nearest.</summary>
public class PageView : PagedScroll
{
    /// <summary>How far a drag is extrapolated, as a multiple of its length.</summary>
    public float sensitivity;

    /// <summary>The inverse of the seconds that a slide takes.</summary>
    public float smooting = 4;

    /// <summary>Called with the new page index.</summary>
    public Action<int>? OnPageChanged;

    private int currentPageIndex = -1;
    private bool stopMove = true;
    private float target;
    private float timer;

    /// <summary>Jumps to a page.</summary>
    public void pageTo(int index)
    {
        if (!CheckPage(index))
            return;
        Strip.Position = target = Pages[index];
        SetPageIndex(index);
    }

    /// <summary>Stores and reports a changed index, without moving.</summary>
    public void SetPageIndex(int index)
    {
        if (currentPageIndex == index)
            return;
        currentPageIndex = index;
        OnPageChanged?.Invoke(index);
    }

    public override void OnDragEnded(PointerState pointer)
    {
        var released = Strip.Position;
        var page = NearestPage(Math.Clamp(released + (released - PositionAtDragStart) * sensitivity, 0, 1));
        (target, timer, IsDragging, stopMove) = (Pages[page], 0, false, false);
        SetPageIndex(page);
    }

    protected override void OnCreated()
    {
        var count = Strip.Content?.Children.Count ?? 0;
        var hiddenWidth = Strip.ContentWidth - Strip.ViewWidth;
        for (var page = 1; page < count; page++)
            Pages.Add(page < count - 1 && hiddenWidth > 0 ? Strip.ViewWidth * page / hiddenWidth : 1);
    }

    protected override void OnUpdate()
    {
        if (IsDragging || stopMove)
            return;
        timer += FrameTime.Delta;
        stopMove = timer * smooting >= 1;
        Approach(target, timer * smooting);
    }
}
