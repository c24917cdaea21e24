using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scenes.Saving;

namespace Kelvane.Engine.UI;

/// <summary>A horizontal scroll rectangle: shows, clips and drags a child that is wider than itself.</summary>
public sealed class ScrollStrip : SceneComponent, IDragListener
{
    private float position;
    private float positionAtDragStart;

    /// <summary>Raised with the new <see cref="Position"/>.</summary>
    public event Action<float>? Scrolled;

    /// <summary>The child that moves. The strip decides where it lies horizontally.</summary>
    public SceneObject? Content { get; set; }

    public float ViewWidth => Owner.Rect.Size.X;

    public float ContentWidth => Content?.Rect.Size.X ?? 0;

    /// <summary>From 0, with the content's left edge in view, to 1, with its right edge.</summary>
    [NotSaved]
    public float Position
    {
        get => position;
        set
        {
            var previous = position;
            position = Math.Clamp(value, 0, 1);
            PlaceContent();
            if (position != previous)
                Scrolled?.Invoke(position);
        }
    }

    private float HiddenWidth => MathF.Max(0, ContentWidth - ViewWidth);

    void IDragListener.OnDragBegan(PointerState pointer) => positionAtDragStart = position;

    void IDragListener.OnDragged(PointerState pointer)
    {
        if (
            HiddenWidth > 0
            && Owner.Rect.TryScreenToLocal(pointer.PressPosition, out var from)
            && Owner.Rect.TryScreenToLocal(pointer.Position, out var to)
        )
            Position = positionAtDragStart - (to.X - from.X) / HiddenWidth;
    }

    protected override void OnCreated() => Owner.GetOrAdd<ClipArea>();

    protected internal override void OnLateUpdate() => PlaceContent();

    private void PlaceContent()
    {
        if (Content?.Rect is not { } rect)
            return;
        var leftEdge = ViewWidth * float.Lerp(rect.LowAnchor.X, rect.HighAnchor.X, rect.Origin.X) + rect.Bounds.X;
        rect.Position = rect.Position with { X = -position * HiddenWidth - leftEdge };
    }
}
