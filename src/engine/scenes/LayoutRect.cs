using System.Numerics;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Scenes.Saving;

namespace Kelvane.Engine.Scenes;

/// <summary>An object's rectangle in the UI, placed relative to its parent's. Y grows upward.</summary>
/// <remarks>
/// The two anchors are fractions of the parent's rectangle, and span a box in it. The rectangle is that box grown by
/// <see cref="SizeOffset"/> and moved by <see cref="Position"/>. An object without a rectangle passes its parent's
/// size on. Above the roots is the screen, scaled so that it is at least <see cref="ReferenceSize"/> units each way.
/// </remarks>
public sealed class LayoutRect
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    private static readonly Vector2 Middle = new(0.5f);

    internal LayoutRect(SceneObject owner) => Owner = owner;

    /// <summary>Screen pixels to one unit of the UI.</summary>
    public static float PixelsPerUnit => MathF.Min(ScreenSize.X / ReferenceSize.X, ScreenSize.Y / ReferenceSize.Y);

    public SceneObject Owner { get; }

    public Vector2 LowAnchor { get; set; } = Middle;

    public Vector2 HighAnchor { get; set; } = Middle;

    /// <summary>The object's origin, as fractions of the rectangle. It turns and scales about this point.</summary>
    public Vector2 Origin { get; set; } = Middle;

    /// <summary>The size beyond the anchors' box: the size itself where the anchors meet.</summary>
    public Vector2 SizeOffset { get; set; } = new(100, 100);

    /// <summary>
    /// The origin's offset from the same fractions of the anchors' box. It is the local position's x and y.
    /// </summary>
    [NotSaved]
    public Vector2 Position
    {
        get => new(Owner.Transform.LocalPosition.X, Owner.Transform.LocalPosition.Y);
        set => Owner.Transform.LocalPosition = new Vector3(value, Owner.Transform.LocalPosition.Z);
    }

    [NotSaved]
    public Vector2 Size
    {
        get => Bounds.Size;
        set => SizeOffset += value - Size;
    }

    /// <summary>The rectangle in the object's own coordinates.</summary>
    public Area Bounds => FrameOf(Owner).Bounds;

    /// <summary>From the object's own coordinates to screen pixels.</summary>
    public Matrix3x2 ToScreen => FrameOf(Owner).ToScreen;

    private static Vector2 ScreenSize =>
        FrameLoop.IsRunning ? Vector2.Max(Vector2.One, new(HostApp.ScreenWidth, HostApp.ScreenHeight)) : ReferenceSize;

    /// <summary>Covers the parent, less a margin all round.</summary>
    public LayoutRect Stretch(float margin = 0)
    {
        (LowAnchor, HighAnchor, Origin) = (Vector2.Zero, Vector2.One, Middle);
        (Position, SizeOffset) = (Vector2.Zero, new Vector2(-2 * margin));
        return this;
    }

    /// <summary>
    /// Gives the rectangle a fixed size, with its point <paramref name="anchor"/> offset from the parent's.
    /// </summary>
    /// <param name="anchor">
    /// (0, 0) is the lower left corner and (1, 1) the upper right. The default is the middle.
    /// </param>
    public LayoutRect Place(float x, float y, float width, float height, Vector2? anchor = null)
    {
        LowAnchor = HighAnchor = Origin = anchor ?? Middle;
        (Position, SizeOffset) = (new Vector2(x, y), new Vector2(width, height));
        return this;
    }

    /// <summary>The point of the object's plane under a screen pixel. False when it is seen edge-on.</summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        var invertible = Matrix3x2.Invert(ToScreen, out var toLocal);
        localPoint = invertible ? Vector2.Transform(screenPoint, toLocal) : default;
        return invertible;
    }

    internal static LayoutFrame FrameOf(SceneObject? node)
    {
        if (node is not null)
            return FrameOf(node, FrameOf(node.Parent));
        var size = ScreenSize / PixelsPerUnit;
        var toScreen = Matrix3x2.CreateScale(PixelsPerUnit) * Matrix3x2.CreateTranslation(ScreenSize / 2);
        return new LayoutFrame(Area.Between(-size / 2, size / 2), toScreen);
    }

    internal static LayoutFrame FrameOf(SceneObject node, in LayoutFrame parent)
    {
        var bounds = parent.Bounds;
        var anchor = Vector2.Zero;
        if (node.ExistingRect is { } rect)
        {
            var box = bounds.Size * (rect.HighAnchor - rect.LowAnchor);
            anchor = bounds.Min + bounds.Size * rect.LowAnchor + box * rect.Origin;
            var size = box + rect.SizeOffset;
            bounds = new Area(-size.X * rect.Origin.X, -size.Y * rect.Origin.Y, size.X, size.Y);
        }

        // Depth is dropped, so a turn about x or y shows as foreshortening.
        var m = node.Transform.LocalMatrix;
        var toParent = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41 + anchor.X, m.M42 + anchor.Y);
        return new LayoutFrame(bounds, toParent * parent.ToScreen);
    }
}

internal readonly record struct LayoutFrame(Area Bounds, Matrix3x2 ToScreen);
