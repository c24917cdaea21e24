/*
 * Computes the launch form's backdrop as triangles within the given bounds. BuildMesh goes from
 * back to front: the sky's colour bands, then the stars, then the ridges from the farthest to the
 * nearest, each covering part of what came before. Sky and ridges are made of AddBand strips, and
 * stars of small quads. Star positions and hill shapes come from Noise, which keeps no state, so a
 * mesh rebuilt for the same bounds shows the same picture.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Desktop.Templates;

/// <summary>The launch form's backdrop: mountains at dusk, as a mesh, so that it is sharp at any size.</summary>
internal sealed class Scenery : UIElement
{
    private const int StarCount = 140;
    private const float RidgeStep = 8;

    /// <summary>From the bottom up. Heights are fractions of the picture's.</summary>
    private static readonly (float Height, int Color)[] Sky =
    [
        (0, 0xf7b267),
        (0.32f, 0xf09a63),
        (0.44f, 0xa8577c),
        (0.6f, 0x4a3577),
        (0.8f, 0x1e2055),
        (1, 0x0c1030),
    ];

    /// <summary>From the farthest to the nearest. Each fades from its crest's colour to its foot's.</summary>
    private static readonly (float Height, float Relief, int Crest, int Foot)[] Ridges =
    [
        (0.36f, 0.11f, 0x7c4a80, 0xc9767a),
        (0.3f, 0.1f, 0x4c3670, 0x6a4478),
        (0.25f, 0.08f, 0x29265a, 0x2e2858),
        (0.2f, 0.05f, 0x141739, 0x090b1e),
    ];

    protected override void BuildMesh(List<UIVertex> vertices, Area bounds)
    {
        AddSky(vertices, bounds);
        AddStars(vertices, bounds);
        for (var ridge = 0; ridge < Ridges.Length; ridge++)
            AddRidge(vertices, bounds, ridge);
    }

    private static void AddSky(List<UIVertex> vertices, Area bounds)
    {
        foreach (var (low, high) in Sky.Zip(Sky.Skip(1)))
        {
            var (bottom, top) = (
                new Vector2(bounds.Y + low.Height * bounds.Height),
                new Vector2(bounds.Y + high.Height * bounds.Height)
            );
            AddBand(vertices, new(bounds.X, bounds.Max.X), bottom, top, Rgba.Hex(low.Color), Rgba.Hex(high.Color));
        }
    }

    private static void AddStars(List<UIVertex> vertices, Area bounds)
    {
        for (var star = 0; star < StarCount; star++)
        {
            // Altitude 0 is the middle of the picture and 1 its top. It also scales the opacity,
            // so stars fade out towards the horizon. Seeds 20 to 23 stay clear of the ridges',
            // which end at 16.
            var altitude = Noise(star, 21);
            var at = bounds.Min + bounds.Size * new Vector2(Noise(star, 20), 0.5f + altitude / 2);
            var size = 1 + 1.4f * Noise(star, 22);
            AddQuad(
                vertices,
                new Area(at.X, at.Y, size, size),
                Rgba.Hex(0xffffff, 0.8f * altitude * Noise(star, 23)).ToBytes(),
                default
            );
        }
    }

    private static void AddRidge(List<UIVertex> vertices, Area bounds, int ridge)
    {
        var (height, relief, crest, foot) = Ridges[ridge];
        var pixel = new Vector2(1.2f / LayoutRect.PixelsPerUnit);
        // Columns start at a multiple of RidgeStep, so the crest is sampled at the same places
        // when the bounds move: a left edge of -100 starts at -104.
        for (var x = MathF.Floor(bounds.X / RidgeStep) * RidgeStep; x < bounds.Max.X; x += RidgeStep)
        {
            var (sides, top) = (new Vector2(x, x + RidgeStep), new Vector2(Top(x), Top(x + RidgeStep)));
            // The height at which Shade gives the full crest colour. The three hills add up to at
            // most (1 + 1/3 + 1/10) / 2, about 0.72 of the relief, so the crest stays below it.
            var level = new Vector2(bounds.Y + bounds.Height * (height + relief));
            var (left, right) = (Shade(top.X), Shade(top.Y));
            AddBand(vertices, sides, new Vector2(bounds.Y), top, Rgba.Hex(foot), Rgba.Mix(left, right, 0.5f));
            // A strip 1.2 pixels high fades to clear above the crest, which smooths its edge.
            AddBand(vertices, sides, top, top + pixel, left, left with { A = 0 });

            Rgba Shade(float y) => Rgba.Mix(Rgba.Hex(foot), Rgba.Hex(crest), (y - bounds.Y) / (level.X - bounds.Y));
        }

        // The slopes break every 192, 64 and 24 units. Keep these multiples of RidgeStep, so that
        // each break falls on a column's edge and the straight column tops follow the crest
        // exactly.
        float Top(float x) =>
            bounds.Y
            + bounds.Height
                * (
                    height
                    + relief * (Hills(x / 192, ridge) + Hills(x / 64, ridge + 7) / 3 + Hills(x / 24, ridge + 13) / 10)
                );
    }

    /// <summary>A four-sided strip with upright sides. Each vector holds a left and a right value.</summary>
    private static void AddBand(
        List<UIVertex> vertices,
        Vector2 sides,
        Vector2 bottom,
        Vector2 top,
        Rgba below,
        Rgba above
    )
    {
        var upperLeft = new UIVertex(new(sides.X, top.X), above.ToBytes(), default);
        var upperRight = new UIVertex(new(sides.Y, top.Y), above.ToBytes(), default);
        var lowerRight = new UIVertex(new(sides.Y, bottom.Y), below.ToBytes(), default);
        var lowerLeft = new UIVertex(new(sides.X, bottom.X), below.ToBytes(), default);
        vertices.AddRange(upperLeft, upperRight, lowerRight, lowerRight, lowerLeft, upperLeft);
    }

    /// <summary>Straight slopes between random heights of −0.5 to 0.5, one at each whole number.</summary>
    private static float Hills(float x, int seed)
    {
        // Floor is needed rather than a plain cast, so that -0.5 lies between -1 and 0.
        var left = (int)MathF.Floor(x);
        return float.Lerp(Noise(left, seed), Noise(left + 1, seed), x - left) - 0.5f;
    }

    /// <summary>From 0 to 1, and the same in every run.</summary>
    private static float Noise(int index, int seed)
    {
        // The products must be free to wrap around, so this relies on an unchecked context.
        var bits = (uint)(index * 7919 + seed * 104729) * 2654435761u;
        bits = (bits ^ (bits >> 15)) * 2654435761u;
        // The upper 24 bits fit a float exactly, so the result stays below 1.
        return (bits >> 8) / (float)(1 << 24);
    }
}
