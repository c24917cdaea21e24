/*
 * Computes point velocities, bounding boxes and orientation steps for moving bodies, holding no
 * state between calls. For an orientation step, UpdateOrientationRK4 samples
 * DifferentiateQuaternion four times and uses Advance both to build the trial orientations and to
 * sum the weighted rates. Angular momentum stays fixed during the step, but the spin is recomputed
 * at each sample because the world-space inertia turns with the body.
 */
using Kelvane.Mathematics.Algebra;

namespace Kelvane.Mathematics.Geometry;

public static partial class Toolbox
{
    /// <summary>The velocity of a point of a body that moves, and spins about its center.</summary>
    public static FixVector3 GetVelocityOfPoint(
        FixVector3 point,
        FixVector3 center,
        FixVector3 linearVelocity,
        FixVector3 angularVelocity
    ) => FixVector3.Cross(angularVelocity, point - center) + linearVelocity;

    /// <summary>
    /// The inputs are copied before velocity is assigned, so it may be the same variable as one of
    /// them.
    /// </summary>
    public static void GetVelocityOfPoint(
        ref FixVector3 point,
        ref FixVector3 center,
        ref FixVector3 linearVelocity,
        ref FixVector3 angularVelocity,
        out FixVector3 velocity
    ) => velocity = GetVelocityOfPoint(point, center, linearVelocity, angularVelocity);

    /// <summary>Grows a box to cover everything it passes through when moved by the sweep.</summary>
    public static void ExpandBoundingBox(ref BoundingBox boundingBox, ref FixVector3 sweep) =>
        boundingBox = new(
            boundingBox.Min + FixVector3.Min(sweep, FixVector3.Zero),
            boundingBox.Max + FixVector3.Max(sweep, FixVector3.Zero)
        );

    /// <summary>
    /// Takes each axis separately: corners (0, 2, 0), (1, 0, 0) and (3, 1, 0) give a box from (0,
    /// 0, 0) to (3, 2, 0).
    /// </summary>
    public static void GetTriangleBoundingBox(
        ref FixVector3 a,
        ref FixVector3 b,
        ref FixVector3 c,
        out BoundingBox aabb
    ) => aabb = new(FixVector3.Min(FixVector3.Min(a, b), c), FixVector3.Max(FixVector3.Max(a, b), c));

    /// <summary>Advances an orientation by one fourth-order Runge-Kutta step at constant angular momentum.</summary>
    public static void UpdateOrientationRK4(
        ref FixQuaternion q,
        ref Matrix3x3 localInertiaTensorInverse,
        ref FixVector3 angularMomentum,
        Fix64 dt,
        out FixQuaternion newOrientation
    )
    {
        var halfStep = dt * F64.C0p5;
        DifferentiateQuaternion(ref q, ref localInertiaTensorInverse, ref angularMomentum, out var k1);
        // Each trial starts again from q, not from the previous trial: two at mid-step, then one
        // at the full step.
        var trial = Advance(q, k1, halfStep);
        DifferentiateQuaternion(ref trial, ref localInertiaTensorInverse, ref angularMomentum, out var k2);
        trial = Advance(q, k2, halfStep);
        DifferentiateQuaternion(ref trial, ref localInertiaTensorInverse, ref angularMomentum, out var k3);
        trial = Advance(q, k3, dt);
        DifferentiateQuaternion(ref trial, ref localInertiaTensorInverse, ref angularMomentum, out var k4);

        // The weights 1/6, 1/3, 1/3 and 1/6 add up to one step: dt = 0.6 gives 0.1 + 0.2 + 0.2 +
        // 0.1.
        var sixth = dt / F64.C6;
        var third = dt / F64.C3;
        var sum = Advance(q, k1, sixth);
        sum = Advance(sum, k2, third);
        sum = Advance(sum, k3, third);
        sum = Advance(sum, k4, sixth);
        // Adding rates changes the quaternion's length, so it is restored here. Nothing reads q
        // after this write, so both may be one variable.
        newOrientation = FixQuaternion.Normalize(sum);
    }

    /// <summary>dq/dt = ½·ω·q, where ω is the angular momentum times the inverse inertia in world space.</summary>
    public static void DifferentiateQuaternion(
        ref FixQuaternion orientation,
        ref Matrix3x3 localInertiaTensorInverse,
        ref FixVector3 angularMomentum,
        out FixQuaternion orientationChange
    )
    {
        // Trial orientations arrive without unit length, and the matrix is a pure rotation only
        // for a unit quaternion.
        var unit = FixQuaternion.Normalize(orientation);
        var rotation = Matrix3x3.CreateFromQuaternion(unit);
        Matrix3x3.MultiplyTransposed(ref rotation, ref localInertiaTensorInverse, out var inertiaInverse);
        // The output is also the left operand, so this relies on Multiply reading its inputs
        // before it writes.
        Matrix3x3.Multiply(ref inertiaInverse, ref rotation, out inertiaInverse);
        var halfSpin = Matrix3x3.Transform(angularMomentum, inertiaInverse) * F64.C0p5;
        orientationChange = new FixQuaternion(halfSpin.x, halfSpin.y, halfSpin.z, F64.C0) * unit;
    }

    /// <summary>
    /// Adds rate · dt component by component without normalizing, which is left to the callers.
    /// </summary>
    private static FixQuaternion Advance(FixQuaternion q, FixQuaternion rate, Fix64 dt)
    {
        FixQuaternion.Multiply(ref rate, dt, out var change);
        FixQuaternion.Add(ref q, ref change, out var result);
        return result;
    }
}
