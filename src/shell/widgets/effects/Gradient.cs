using System.Runtime.InteropServices;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Widgets.Effects;

/// <summary>Colours the mesh of the element on the same object from its lowest vertex to its highest.</summary>
public class Gradient : SceneComponent, IMeshEffect
{
    public Rgba topColor
    {
        get;
        set => Change(ref field, value);
    } = Rgba.White;

    public Rgba bottomColor
    {
        get;
        set => Change(ref field, value);
    } = Rgba.Black;

    public void Apply(List<UIVertex> vertices)
    {
        var (lowest, highest) = (float.MaxValue, float.MinValue);
        foreach (var vertex in vertices)
            (lowest, highest) = (MathF.Min(lowest, vertex.Position.Y), MathF.Max(highest, vertex.Position.Y));

        foreach (ref var vertex in CollectionsMarshal.AsSpan(vertices))
        {
            var t = highest > lowest ? (vertex.Position.Y - lowest) / (highest - lowest) : 0;
            vertex.Color = Rgba.Mix(bottomColor, topColor, t).ToBytes();
        }
    }

    private void Change(ref Rgba color, Rgba value)
    {
        color = value;
        Owner?.Get<UIElement>()?.Invalidate();
    }
}
