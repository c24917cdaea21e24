using System.Numerics;
using System.Runtime.InteropServices;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scenes.Saving;

namespace Kelvane.Engine.UI;

/// <summary>
/// A component that changes the mesh of the <see cref="UIElement"/> on its object, each time that is built.
/// </summary>
/// <remarks>Call <see cref="UIElement.Invalidate"/> when a setting of the effect changes.</remarks>
public interface IMeshEffect
{
    /// <param name="vertices">The element's triangles in its own coordinates, to be changed in place.</param>
    void Apply(List<UIVertex> vertices);
}

/// <summary>
/// Something drawn in an object's rectangle, as a stream of triangles that is rebuilt only on a change.
/// </summary>
public abstract class UIElement : SceneComponent
{
    private readonly List<UIVertex> vertices = [];
    private MeshKey? builtFor;

    public Rgba Color
    {
        get;
        set => Set(ref field, value);
    } = Rgba.White;

    /// <summary>Multiplies the finished mesh's colours. A button shows its state with it.</summary>
    [NotSaved]
    public Rgba Shade
    {
        get;
        set => Set(ref field, value);
    } = Rgba.White;

    /// <summary>Whether the pointer hits the element, rather than what lies behind it.</summary>
    public bool BlocksPointer { get; set; } = true;

    protected virtual Bitmap? Texture => null;

    /// <summary>The mesh lies on whole pixels, and must be moved by whole pixels to stay sharp.</summary>
    private protected virtual bool SnapsToPixels => false;

    /// <summary>
    /// Appends six vertices: the corners upper left, upper right, lower right, lower right, lower left, upper left.
    /// </summary>
    /// <param name="uv">Its <c>Min</c> goes with the lower left corner.</param>
    public static void AddQuad(List<UIVertex> vertices, Area box, Rgba32 color, Area uv = default)
    {
        var upperLeft = new UIVertex(new(box.X, box.Max.Y), color, new(uv.X, uv.Max.Y));
        var upperRight = new UIVertex(box.Max, color, uv.Max);
        var lowerRight = new UIVertex(new(box.Max.X, box.Y), color, new(uv.Max.X, uv.Y));
        var lowerLeft = new UIVertex(box.Min, color, uv.Min);
        vertices.AddRange(upperLeft, upperRight, lowerRight, lowerRight, lowerLeft, upperLeft);
    }

    /// <summary>Has the mesh built again before it is next drawn.</summary>
    public void Invalidate() => builtFor = null;

    /// <summary>The up-to-date mesh, effects included, in the object's own coordinates.</summary>
    public ReadOnlySpan<UIVertex> GetMesh()
    {
        Prepare(LayoutRect.FrameOf(Owner).Bounds, FrameLoop.Current.Settings.Display.Glyphs.Generation);
        return CollectionsMarshal.AsSpan(vertices);
    }

    /// <summary>Appends the element's triangles for that rectangle, in <see cref="Color"/>.</summary>
    protected abstract void BuildMesh(List<UIVertex> vertices, Area bounds);

    /// <summary>Whether a point, in the object's own coordinates, is on the element.</summary>
    protected internal virtual bool IsHit(Vector2 localPoint, Area bounds) => bounds.Contains(localPoint);

    /// <summary>Stores a value that the mesh depends on.</summary>
    protected void Set<T>(ref T storage, T value)
    {
        if (EqualityComparer<T>.Default.Equals(storage, value))
            return;
        storage = value;
        Invalidate();
    }

    internal void Prepare(Area bounds, int glyphGeneration)
    {
        var key = new MeshKey(bounds, LayoutRect.PixelsPerUnit, glyphGeneration, EnabledEffects());
        if (builtFor == key)
            return;
        builtFor = key;
        vertices.Clear();
        BuildMesh(vertices, bounds);
        for (var i = 0; i < Owner.Components.Count; i++)
        {
            if (Owner.Components[i] is IMeshEffect effect and SceneComponent { IsEnabled: true })
                effect.Apply(vertices);
        }
        if (Shade == Rgba.White)
            return;
        foreach (ref var vertex in CollectionsMarshal.AsSpan(vertices))
            vertex.Color = (vertex.Color.ToFloats() * Shade).ToBytes();
    }

    internal void Draw(IDisplay display, Matrix3x2 toScreen, Area clip)
    {
        if (SnapsToPixels)
            toScreen.Translation = Vector2.Round(toScreen.Translation);
        if (vertices.Count > 0)
            display.DrawTriangles(CollectionsMarshal.AsSpan(vertices), toScreen, Texture, clip);
    }

    private long EnabledEffects()
    {
        var bits = 0L;
        for (var i = 0; i < Owner.Components.Count; i++)
        {
            if (Owner.Components[i] is IMeshEffect and SceneComponent { IsEnabled: true })
                bits ^= 1L << i;
        }
        return bits;
    }

    private readonly record struct MeshKey(Area Bounds, float PixelsPerUnit, int GlyphGeneration, long Effects);
}
