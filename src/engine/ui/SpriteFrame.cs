using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scenes.Saving;

namespace Kelvane.Engine.UI;

/// <summary>A sprite: a bitmap, or a part of one.</summary>
public sealed class SpriteFrame : Asset
{
    /// <param name="region">Pixels from the bitmap's upper left corner. The default is all of it.</param>
    public SpriteFrame(Bitmap bitmap, Area? region = null) =>
        (Bitmap, Region) = (bitmap, region ?? new Area(0, 0, bitmap.Width, bitmap.Height));

    private SpriteFrame()
        : this(new Bitmap(1, 1)) { }

    [Saved]
    public Bitmap Bitmap { get; private set; }

    [Saved]
    public Area Region { get; private set; }

    /// <summary>The texture coordinates, with <c>Min</c> at the lower left corner of the picture.</summary>
    internal Area Uv
    {
        get
        {
            var size = new Vector2(Bitmap.Width, Bitmap.Height);
            return Area.Between(new Vector2(Region.X, Region.Max.Y) / size, new Vector2(Region.Max.X, Region.Y) / size);
        }
    }
}
