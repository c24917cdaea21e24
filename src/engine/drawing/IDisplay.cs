using System.Numerics;
using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// What the engine draws on. A frame gives its meshes, then its lines, then its UI from back to front.
/// </summary>
/// <remarks>Screen coordinates are pixels from the lower left corner.</remarks>
public interface IDisplay
{
    int Width { get; }

    int Height { get; }

    IGlyphSource Glyphs { get; }

    void BeginFrame(in Viewpoint viewpoint);

    void DrawMesh(ShapeMesh mesh, in Matrix4x4 toWorld, Rgba color);

    void DrawLine(Vector3 from, Vector3 to, Rgba color);

    /// <summary>Draws flat triangles, three vertices each, of either winding.</summary>
    /// <param name="clip">The part of the screen outside which nothing is drawn.</param>
    void DrawTriangles(ReadOnlySpan<UIVertex> vertices, in Matrix3x2 toScreen, Bitmap? texture, Area clip);

    void EndFrame();

    /// <summary>Frees what is held for bitmaps and meshes that the last frame did not draw.</summary>
    void ReleaseUnused();
}

/// <summary>A corner of a UI triangle. Texture coordinates run from the bitmap's upper left corner.</summary>
public record struct UIVertex(Vector2 Position, Rgba32 Color, Vector2 Uv = default);
