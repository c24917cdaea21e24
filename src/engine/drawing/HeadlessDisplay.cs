/*
 * Stands in for a screen where there is none: drawing calls do nothing, and the object is its own
 * glyph source, working out glyph sizes by arithmetic instead of from a font.
 */
using System.Numerics;
using System.Text;
using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.Drawing;

/// <summary>A display that shows nothing. Its characters are half an em wide, and Chinese ones a whole em.</summary>
public class HeadlessDisplay : IDisplay, IGlyphSource
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public IGlyphSource Glyphs => this;

    Bitmap? IGlyphSource.Atlas => null;

    int IGlyphSource.Generation => 0;

    public virtual void BeginFrame(in Viewpoint viewpoint) { }

    public virtual void DrawMesh(ShapeMesh mesh, in Matrix4x4 toWorld, Rgba color) { }

    public virtual void DrawLine(Vector3 from, Vector3 to, Rgba color) { }

    public virtual void DrawTriangles(
        ReadOnlySpan<UIVertex> vertices,
        in Matrix3x2 toScreen,
        Bitmap? texture,
        Area clip
    ) { }

    public void EndFrame() { }

    public void ReleaseUnused() { }

    Glyph IGlyphSource.Get(Rune character, int size, bool bold)
    {
        // At size 20, "A" advances 10 pixels and U+4E2D advances 20; both boxes stand on the
        // baseline and are 15 high.
        var width = character.Value < 0x2E80 ? size / 2f : size;
        return new Glyph(width, new Area(0, 0, width, size * 0.75f), default);
    }
}
