using Kelvane.Engine.Animation;
using Kelvane.Engine.Routines;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Widgets.Scrolling;

/// <summary>Evenly spread pages, one to a child of the content. Left alone, it tweens to the nearest.</summary>
public class PageViewHorizontal : PagedScroll
{
    private const float AlignedWithin = 0.00001f;

    /// <summary>Seconds from the end of a drag until it aligns.</summary>
    public float delay = 0.3f;

    /// <summary>Seconds that aligning takes.</summary>
    public float updateAlign = 0.3f;

    /// <summary>Called with the new page index, once the view has arrived.</summary>
    public Action<int>? OnPageChanged;

    private int currentPageIndex = -1;
    private Tween? alignment;
    private Routine? release;

    /// <summary>Tweens to a page over that many seconds.</summary>
    public void pageTo(int index, float duration)
    {
        if (!CheckPage(index))
            return;
        alignment?.Stop();
        alignment = new Tween(
            this,
            Strip.Position,
            Pages[index],
            duration,
            Tween.QuadraticOut,
            position => Strip.Position = position,
            () => OnAligned(index)
        );
    }

    public override void OnDragBegan(PointerState pointer)
    {
        // The last drag's delay must not end this one.
        release?.Stop();
        base.OnDragBegan(pointer);
    }

    public override void OnDragEnded(PointerState pointer)
    {
        release?.Stop();
        release = CallAfter(delay, () => IsDragging = false);
    }

    protected override void OnCreated() => SpreadPagesEvenly((Strip.Content?.Children.Count ?? 0) - 1);

    protected override void OnUpdate()
    {
        if (IsDragging || alignment is not null)
            return;
        var snapDistance = 1f / (2 * Pages.Count - 2);
        for (var page = 0; page < Pages.Count; page++)
        {
            var distance = MathF.Abs(Pages[page] - Strip.Position);
            if (distance <= snapDistance && distance > AlignedWithin)
            {
                pageTo(page, updateAlign);
                return;
            }
        }
    }

    private void OnAligned(int index)
    {
        alignment = null;
        if (currentPageIndex != index)
            OnPageChanged?.Invoke(index);
        currentPageIndex = index;
    }
}
