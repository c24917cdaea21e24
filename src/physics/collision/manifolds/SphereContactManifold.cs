/*
 * Supplies the sphere test that the inherited Update runs each step to add, move or clear the one
 * contact. Both sides have the same shape, so they are bound in the order given, and that order
 * sets which way the normal points.
 */
namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>The contact of two spheres.</summary>
public sealed class SphereContactManifold : SingleContactManifold
{
    private ConvexCollidable<SphereShape> sphereA = null!;
    private ConvexCollidable<SphereShape> sphereB = null!;

    public override void Initialize(Collidable newCollidableA, Collidable newCollidableB)
    {
        sphereA =
            (ConvexCollidable<SphereShape>)newCollidableA ?? throw new ArgumentException(EitherOrder.WrongPairTypes);
        sphereB =
            (ConvexCollidable<SphereShape>)newCollidableB ?? throw new ArgumentException(EitherOrder.WrongPairTypes);
    }

    public override void CleanUp()
    {
        sphereA = sphereB = null!;
        base.CleanUp();
    }

    /// <summary>
    /// A sphere looks the same in every orientation, so the positions are enough and the rotations
    /// are left out.
    /// </summary>
    private protected override bool Test(out ContactData candidate) =>
        SphereTester.AreSpheresColliding(
            sphereA.Shape,
            sphereB.Shape,
            ref sphereA.worldTransform.Position,
            ref sphereB.worldTransform.Position,
            out candidate
        );
}
