namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>The contact of a box and a sphere, with its normal from the box to the sphere.</summary>
public sealed class BoxSphereContactManifold : SingleContactManifold
{
    private ConvexCollidable<BoxShape> box = null!;
    private ConvexCollidable<SphereShape> sphere = null!;

    public override void Initialize(Collidable newCollidableA, Collidable newCollidableB) =>
        EitherOrder.Bind(newCollidableA, newCollidableB, out box, out sphere);

    public override void CleanUp()
    {
        box = null!;
        sphere = null!;
        base.CleanUp();
    }

    private protected override bool Test(out ContactData candidate) =>
        BoxSphereTester.AreShapesColliding(
            box.Shape,
            sphere.Shape,
            ref box.worldTransform,
            ref sphere.worldTransform.Position,
            out candidate
        );
}
