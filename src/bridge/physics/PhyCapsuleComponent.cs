using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Physics.Collision.Shapes;
using Kelvane.Physics.Core.Bodies;

namespace Kelvane.Bridge.Physics;

/// <summary>An upright capsule whose <c>height</c> is the distance between the centres of its ends.</summary>
public abstract class PhyCapsuleComponent : PhyComponent
{
    /// <summary>The radius.</summary>
    public float radiu;

    private protected PhyCapsuleComponent() { }

    /// <summary>The body, if the component has added one.</summary>
    public Capsule? shape { get; private protected set; }

    /// <summary>The component's sizes times the object's scale, even where they were scaled already.</summary>
    public EntityShape Shape => ShapeFrom(() => new CapsuleShape(height * Transform.WorldScale.Y, radiu * RadialScale));

    private protected float RadialScale => MathF.Max(Transform.WorldScale.X, Transform.WorldScale.Z);

    protected override void OnDrawSelected(DebugPen pen)
    {
        var capsule = (CapsuleShape)Shape;
        var (radius, top) = (capsule.Radius.Float, Vector3.UnitY * capsule.Length.Float / 2);
        Aim(pen, BodyColor);
        pen.WireSphere(top, radius);
        pen.WireSphere(-top, radius);
        foreach (var side in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ])
            pen.Line(side * radius + top, side * radius - top);
    }
}
