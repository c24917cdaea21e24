using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Mathematics;
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Core.Bodies;

namespace Kelvane.Bridge.Physics;

/// <summary>Makes an axis-aligned box of mass 1 from the object's box collider, and moves the object with it.</summary>
/// <remarks>Rotation is carried in neither direction, and the collider's centre is not scaled.</remarks>
public class PhyBoxEntity : PhyComponent
{
    public float width = 1;
    public float length = 1;

    /// <summary>The body, once the component has started.</summary>
    public Box? _box { get; private set; }

    protected override void OnStart()
    {
        if (!TryPrepare(out BoxVolume? collider, out var space))
            return;
        var scaled = collider.Size * Transform.WorldScale;
        (width, height, length, Center) = (scaled.X, scaled.Y, scaled.Z, collider.Center);

        var size = ThroughDecimal(scaled);
        _box = isStatic
            ? new Box(FixVector3.Zero, size.x, size.y, size.z)
            : new Box(FixVector3.Zero, size.x, size.y, size.z, mass: 1);
        space.Add(_box);
        _box.Position = ThroughDecimal(Transform.Position + Center);
    }

    protected override void OnLateUpdate()
    {
        if (!isStatic && _box?.Position is { } body)
            Transform.Position = (Vector3)body - Center;
    }

    protected override void OnDraw(DebugPen pen)
    {
        if (_box is null)
            return;
        Aim(pen, BodyColor);
        pen.WireCube(Vector3.Zero, new Vector3(_box.Width.Float, _box.Height.Float, _box.Length.Float));
    }

    // Seven significant digits, so that 1.1f becomes 1.1. The other components convert the float's exact value.
    private static FixVector3 ThroughDecimal(Vector3 v) =>
        new((Fix64)(decimal)v.X, (Fix64)(decimal)v.Y, (Fix64)(decimal)v.Z);
}
