using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.UI;

/// <summary>An image: fills its rectangle with a colour, or with a sprite tinted by it.</summary>
/// <remarks>With square corners and no softness its mesh is a single quad.</remarks>
public class Picture : UIElement
{
    private const int CornerSteps = 12;
    private const int FadeSteps = 4;

    public SpriteFrame? Sprite
    {
        get;
        set => Set(ref field, value);
    }

    /// <summary>In units. Half the shorter side, or more, gives a pill or a disc.</summary>
    public float CornerRadius
    {
        get;
        set => Set(ref field, value);
    }

    /// <summary>The distance beyond the edge over which the picture fades out, for a shadow or a glow.</summary>
    public float Softness
    {
        get;
        set => Set(ref field, value);
    }

    protected override Bitmap? Texture => Sprite?.Bitmap;

    /// <summary>Makes the rectangle as many units large as the sprite has pixels.</summary>
    public void UseNativeSize()
    {
        if (Sprite is not null)
            Owner.Rect.Size = Sprite.Region.Size;
    }

    protected override void BuildMesh(List<UIVertex> vertices, Area bounds)
    {
        if (bounds.IsEmpty)
            return;
        var outline = new Outline(bounds, CornerRadius, Color, Sprite?.Uv ?? default);
        if (CornerRadius <= 0 && Softness <= 0)
        {
            AddQuad(vertices, bounds, Color.ToBytes(), outline.Uv);
            return;
        }

        // A fade one pixel wide, across the edge, is what smooths the corners.
        var halfPixel = 0.5f / LayoutRect.PixelsPerUnit;
        var (inner, outer) = (-halfPixel, MathF.Max(halfPixel, Softness));
        var steps = Softness > halfPixel ? FadeSteps : 1;
        for (var i = 0; i < Outline.PointCount; i++)
        {
            vertices.AddRange(outline.At(bounds.Center, 1), outline.Point(i, inner, 1), outline.Point(i + 1, inner, 1));
            for (var step = 0; step < steps; step++)
            {
                var (a, b) = (Faded(i, step), Faded(i + 1, step));
                var (c, d) = (Faded(i + 1, step + 1), Faded(i, step + 1));
                vertices.AddRange(a, b, c, c, d, a);
            }
        }

        UIVertex Faded(int point, int step)
        {
            var t = (float)step / steps;
            return outline.Point(point, float.Lerp(inner, outer, t), (1 - t) * (1 - t));
        }
    }

    private readonly record struct Outline(Area Bounds, float Radius, Rgba Color, Area Uv)
    {
        public const int PointCount = 4 * (CornerSteps + 1);

        /// <summary>A point of the rounded rectangle, counted counter-clockwise, moved outward by an offset.</summary>
        public UIVertex Point(int index, float offset, float opacity)
        {
            var (corner, step) = Math.DivRem(index % PointCount, CornerSteps + 1);
            var radius = Math.Clamp(Radius, 0, MathF.Min(Bounds.Width, Bounds.Height) / 2);
            var side = new Vector2(corner is 0 or 3 ? 1 : -1, corner < 2 ? 1 : -1);
            var center = Bounds.Center + side * (Bounds.Size / 2 - new Vector2(radius));
            var (sin, cos) = float.SinCosPi((corner + (float)step / CornerSteps) / 2);
            return At(center + new Vector2(cos, sin) * MathF.Max(0, radius + offset), opacity);
        }

        public UIVertex At(Vector2 position, float opacity)
        {
            var fraction = Vector2.Clamp((position - Bounds.Min) / Bounds.Size, Vector2.Zero, Vector2.One);
            return new UIVertex(
                position,
                (Color with { A = Color.A * opacity }).ToBytes(),
                Uv.Min + fraction * Uv.Size
            );
        }
    }
}
