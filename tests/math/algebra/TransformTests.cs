/*
 * Checks fixed-point poses and affine transforms against their matrices and hand-worked points.
 * Each test composes transforms, undoes them with an inverse, and compares through Near rather
 * than by exact equality. xUnit builds a new instance per test, so each one starts the seeded
 * sequence afresh.
 */
using Kelvane.Mathematics.Algebra;
using static Kelvane.Mathematics.Tests.Fixed;
using Matrix4x4 = System.Numerics.Matrix4x4;

namespace Kelvane.Mathematics.Tests.Algebra;

public class TransformTests
{
    private readonly Random random = new(4);

    [Fact]
    public void Poses_compose_as_their_matrices_do_even_in_place()
    {
        var a = new RigidTransform(random.NextVector(5), random.NextRotation());
        var b = new RigidTransform(random.NextVector(5), random.NextRotation());
        var original = a.Matrix;
        // The output is also the first input, so Multiply must finish reading a before it
        // overwrites it; original keeps the old matrix for comparison.
        RigidTransform.Multiply(ref a, ref b, out a);
        Near((Matrix4x4)(original * b.Matrix), a.Matrix);
        RigidTransform.MultiplyByInverse(ref a, ref b, out a);
        Near((Matrix4x4)original, a.Matrix);

        var point = V(1, 2, 3);
        RigidTransform.Transform(ref point, ref a, out point);
        Near(AffineTransform.Transform(V(1, 2, 3), new AffineTransform { Matrix = original }), point);
        RigidTransform.TransformByInverse(ref point, ref a, out point);
        Near(V(1, 2, 3), point);
    }

    [Fact]
    public void An_affine_transform_scales_then_rotates_then_translates()
    {
        var quarterTurn = FixQuaternion.CreateFromAxisAngle(FixVector3.Up, Fix64.PiOver2);
        var transform = new AffineTransform(V(2, 3, 4), quarterTurn, V(1, 2, 3));
        var point = AffineTransform.Transform(FixVector3.UnitX, transform);
        // UnitX scales to (2, 0, 0), turns to (0, 0, -2), then moves by (1, 2, 3) to (1, 2, 1).
        Near(V(1, 2, 1), point);
        AffineTransform.TransformInverse(ref point, ref transform, out point);
        Near(FixVector3.UnitX, point);

        var pose = new RigidTransform(random.NextVector(5), random.NextRotation());
        AffineTransform.Multiply(ref pose, ref transform, out var combined);
        AffineTransform.Invert(ref transform, out transform);
        AffineTransform.Multiply(ref combined, ref transform, out combined);
        Near((Matrix4x4)pose.Matrix, combined.Matrix);
    }
}
