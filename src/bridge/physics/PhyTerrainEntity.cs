using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Physics.Collision.Shapes;
using Kelvane.Physics.Core.Bodies;

namespace Kelvane.Bridge.Physics;

/// <summary>Makes a kinematic ground box from the object's box collider, read as world coordinates.</summary>
/// <remarks>The object's own position and scale do not reach the body.</remarks>
public class PhyTerrainEntity : PhyComponent
{
    public float width = 1;
    public float length = 1;

    /// <summary>Always null: the ground box goes to the space, and the component keeps no reference to it.</summary>
    public Box? box;

    /// <summary>The component's sizes, all three times the object's x scale.</summary>
    public EntityShape Shape =>
        ShapeFrom(() =>
        {
            var scale = Transform.WorldScale.X;
            return new BoxShape(width * scale, height * scale, length * scale);
        });

    protected override void OnStart()
    {
        if (!TryPrepare(out BoxVolume? collider, out var space))
            return;
        (width, height, length, Center) = (collider.Size.X, collider.Size.Y, collider.Size.Z, collider.Center);
        space.Add(new Box(Center, width, height, length));
    }

    protected override void OnDrawSelected(DebugPen pen)
    {
        var outline = (BoxShape)Shape;
        Aim(pen, new Rgba(1, 0, 0));
        pen.WireCube(Vector3.Zero, new Vector3(outline.Width.Float, outline.Height.Float, outline.Length.Float));
    }
}
