using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Widgets.Controls;

/// <summary>An invisible hit area in the shape of the <see cref="PolygonOutline"/> on the same object.</summary>
public class UIPolygon : Picture
{
    private PolygonOutline? polygon;

    protected override void BuildMesh(List<UIVertex> vertices, Area bounds) { }

    protected override bool IsHit(Vector2 localPoint, Area bounds) =>
        base.IsHit(localPoint, bounds) && (polygon ??= Owner.Get<PolygonOutline>())?.Contains(localPoint) == true;
}
