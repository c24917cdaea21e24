using Kelvane.Engine;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Widgets.Scrolling;

/// <summary>Makes the <see cref="ScrollStrip"/> on the same object come to rest on whole pages.</summary>
public abstract class PagedScroll : SceneComponent, IDragListener
{
    private protected PagedScroll() { }

    private protected ScrollStrip Strip =>
        field ??=
            Owner.Get<ScrollStrip>() ?? throw new InvalidOperationException($"'{Owner.Name}' has no scroll strip.");

    /// <summary>The strip's position for each page. There is always one at 0.</summary>
    private protected List<float> Pages { get; } = [0];

    private protected bool IsDragging { get; set; }

    private protected float PositionAtDragStart { get; private set; }

    public virtual void OnDragBegan(PointerState pointer) => (IsDragging, PositionAtDragStart) = (true, Strip.Position);

    public abstract void OnDragEnded(PointerState pointer);

    private protected void SpreadPagesEvenly(int lastPage)
    {
        for (var page = 1; page <= lastPage; page++)
            Pages.Add((float)page / lastPage);
    }

    /// <summary>Of equally near pages, the first.</summary>
    private protected int NearestPage(float position) =>
        Enumerable.Range(0, Pages.Count).MinBy(page => MathF.Abs(Pages[page] - position));

    private protected void Approach(float target, float share) =>
        Strip.Position = float.Lerp(Strip.Position, target, Math.Clamp(share, 0, 1));

    private protected bool CheckPage(int index)
    {
        var exists = index >= 0 && index < Pages.Count;
        if (!exists)
            Log.Warning("页码不存在");
        return exists;
    }
}
