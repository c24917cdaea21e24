using Kelvane.Engine.Scenes;
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Core.Bodies;

namespace Kelvane.Bridge.Physics;

/// <summary>
/// Makes a capsule of mass 5 from the object's capsule collider. The object does not follow the body.
/// </summary>
/// <remarks>The collider's whole height becomes the inner length, and its centre is not used.</remarks>
public class PhyCapsuleEntity : PhyCapsuleComponent
{
    protected override void OnStart()
    {
        if (!TryPrepare(out CapsuleVolume? collider, out var space))
            return;
        (radiu, height, Center) = (
            collider.Radius * RadialScale,
            collider.Height * Transform.WorldScale.Y,
            collider.Center
        );

        shape = isStatic
            ? new Capsule(FixVector3.Zero, height, radiu)
            : new Capsule(FixVector3.Zero, height, radiu, mass: 5);
        space.Add(shape);
        shape.Position = Transform.Position;
    }
}
