/*
 * Keeps the contacts of one convex and one triangle body current from step to step. Update
 * refreshes the stored contacts, brings the triangle into the convex's frame, has the tester
 * propose candidates there, and merges each of them in world space. A final pass calls the support
 * routine once for each side. Initialize must run before Update, and CleanUp lets go of both
 * collidables.
 */
namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>The contacts of a convex and a triangle body, with normals from the convex to the triangle.</summary>
public sealed class TriangleConvexContactManifold : PersistentContactManifold
{
    /// <summary>
    /// Scratch copy in the convex's frame, rewritten on each update so that the body's own shape
    /// stays untouched.
    /// </summary>
    private readonly TriangleShape localTriangleShape = new();
    private ConvexCollidable convex = null!;
    private ConvexCollidable<TriangleShape> triangle = null!;

    public TriangleConvexPairTester PairTester { get; } = new();

    private protected override ConvexCollidable ConvexA => convex;

    private protected override RigidTransform TransformB => triangle.worldTransform;

    /// <summary>Takes the two in either order. Of two triangles, the first is the convex.</summary>
    public override void Initialize(Collidable newCollidableA, Collidable newCollidableB)
    {
        EitherOrder.Bind(newCollidableA, newCollidableB, out convex, out triangle, WrongManifoldTypes);
        PairTester.Initialize(convex.Shape);
    }

    public override void Update(Fix64 dt)
    {
        RefreshContacts();
        Matrix3x3.CreateFromQuaternion(ref convex.worldTransform.rotation, out var convexOrientation);
        LoadLocalTriangle(ref convexOrientation);
        if (!PairTester.GenerateContactCandidates(localTriangleShape, out var candidates))
        {
            ClearContacts();
            return;
        }
        for (int i = 0; i < candidates.Count; i++)
        {
            candidates.Get(i, out var candidate);
            ToWorld(ref candidate, convexOrientation, convex.worldTransform.Position);
            Merge(ref candidate);
        }
        // The convex may itself be a triangle, so the routine runs with each body in the leading
        // role.
        SupportTriangleBody(convex, triangle);
        SupportTriangleBody(triangle, convex);
    }

    public override void CleanUp()
    {
        convex = null!;
        triangle = null!;
        PairTester.CleanUp();
        base.CleanUp();
    }

    private void LoadLocalTriangle(ref Matrix3x3 convexOrientation)
    {
        var shape = triangle.Shape;
        Matrix3x3.CreateFromQuaternion(ref triangle.worldTransform.rotation, out var triangleOrientation);
        // Taking the difference of the positions first leaves only rotations to undo. Unrotated,
        // with the triangle at x = 10 and the convex at x = 8, a vertex at x = 1 lands at x = 3.
        var offset = triangle.worldTransform.Position - convex.worldTransform.Position;
        localTriangleShape.vA = ToConvexFrame(shape.vA, ref convexOrientation);
        localTriangleShape.vB = ToConvexFrame(shape.vB, ref convexOrientation);
        localTriangleShape.vC = ToConvexFrame(shape.vC, ref convexOrientation);
        localTriangleShape.sidedness = shape.sidedness;
        localTriangleShape.collisionMargin = shape.collisionMargin;

        FixVector3 ToConvexFrame(FixVector3 vertex, ref Matrix3x3 orientation)
        {
            var fromConvex = Matrix3x3.Transform(vertex, triangleOrientation) + offset;
            // The transpose of a pure rotation is its inverse.
            Matrix3x3.TransformTranspose(ref fromConvex, ref orientation, out var local);
            return local;
        }
    }
}
