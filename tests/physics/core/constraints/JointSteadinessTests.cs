using static Kelvane.Physics.Tests.Core.Constraints.JointRig;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core.Constraints;

/// <summary>
/// Joints that gain no energy from reach, from unlike masses, from a pose in which a row vanishes, or from a motor that
/// drives them into a limit.
/// </summary>
public class JointSteadinessTests
{
    private static readonly Fix64 Sixtieth = F64.C1 / 60;

    [Fact]
    public void A_point_held_on_a_line_far_from_a_small_light_body_gets_the_inverse_of_its_response()
    {
        // The response across the line is about 20² · 200 for the small box: its determinant is past 2³¹, and wraps.
        var ball = Free(new Box(V(0, 0, 0), 0.2m, 0.2m, 0.2m, 0.3m));
        var far = Free(new Box(V(20, 0, 0), 1, 1, 1, 3));
        var joint = new PointOnLineJoint(ball, far, ball.Position, FixVector3.UnitX, far.Position);
        joint.Update(Sixtieth);

        joint.GetLinearJacobianA(out var la1, out var la2);
        joint.GetAngularJacobianA(out var aa1, out var aa2);
        joint.GetAngularJacobianB(out var ab1, out var ab2);
        double Response(FixVector3 l1, FixVector3 a1, FixVector3 b1, FixVector3 l2, FixVector3 a2, FixVector3 b2) =>
            (double)Dot(l1, l2) * ((double)ball.InverseMass + (double)far.InverseMass)
            + Product(a1, ball.InertiaTensorInverse, a2)
            + Product(b1, far.InertiaTensorInverse, b2);
        // Softness as the default spring gives it at this step: 60 / (600,000 / 60 + 90,000).
        double softness = 60.0 / 100_000;
        double m11 = Response(la1, aa1, ab1, la1, aa1, ab1) + softness;
        double m12 = Response(la1, aa1, ab1, la2, aa2, ab2);
        double m22 = Response(la2, aa2, ab2, la2, aa2, ab2) + softness;
        Assert.True(m11 * m22 > 1u << 31, $"the response is only {m11}");

        joint.GetMassMatrix(out var mass);
        double[,] product =
        {
            { (double)mass.M11 * m11 + (double)mass.M12 * m12, (double)mass.M11 * m12 + (double)mass.M12 * m22 },
            { (double)mass.M21 * m11 + (double)mass.M22 * m12, (double)mass.M21 * m12 + (double)mass.M22 * m22 },
        };
        Assert.Equal(1, product[0, 0], 1e-3);
        Assert.Equal(0, product[0, 1], 1e-3);
        Assert.Equal(0, product[1, 0], 1e-3);
        Assert.Equal(1, product[1, 1], 1e-3);
    }

    [Fact]
    public void A_prismatic_pair_that_spins_apart_keeps_its_energy()
    {
        // Turning as one about their centre, the boxes slide apart along the free line: spin becomes sliding, and the
        // joint may only lose energy. The line's reach passes 140 within the run.
        var (a, b) = (Free(new Box(V(0, 0, 0), 1, 1, 1, 1)), Free(new Box(V(15, 0, 0), 1, 1, 1, 1)));
        var spin = V(0, 6, 0);
        foreach (var body in (Box[])[a, b])
        {
            body.AngularVelocity = spin;
            body.LinearVelocity = FixVector3.Cross(spin, body.Position - V(7.5, 0, 0));
        }
        var space = Fixtures.SteppedBy(
            Sixtieth,
            a,
            b,
            new PrismaticJoint(a, b, a.Position, FixVector3.UnitX, b.Position)
        );
        double start = Energy(a) + Energy(b);

        for (var step = 0; step < 150; step++)
        {
            space.Update();
            Assert.True(Energy(a) + Energy(b) <= start, $"step {step}: {Energy(a) + Energy(b)} of {start}");
        }
        Assert.True((b.Position - a.Position).Length() > 150);
    }

    /// <summary>Joints posed where their one row vanishes, and what they are then asked to correct.</summary>
    public static TheoryData<string> Degenerate => ["swivel hinge along its twist axis", "distance of 1 at one point"];

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void A_row_that_vanishes_keeps_no_impulse_to_throw_at_the_bodies_later(string pose)
    {
        var (a, b) = (Free(new Box(V(0, 0, 0), 1, 1, 1, 1)), Free(new Box(V(0, 1, 0), 1, 1, 1, 1)));
        SingleRowJoint joint = pose.StartsWith("swivel")
            ? new SwivelHingeAngularJoint(a, b, FixVector3.UnitY, FixVector3.UnitY)
            : new DistanceJoint(a, b, V(0, 0.5, 0), V(0, 0.5, 0)) { Distance = 1 };
        var space = Fixtures.SteppedBy(Sixtieth, a, b, joint);
        space.Update();
        Assert.Equal(F64.C0, joint.TotalImpulse);

        // Out of the pose, the spring turns or pushes at most its error reduction (6 per second) times the error (1).
        b.Rotation = Turn(FixVector3.UnitZ, 0.5);
        b.Position += V(0.001, 0, 0);
        for (var step = 0; step < 5; step++)
        {
            space.Update();
            Assert.True(Speed(a) < 6.1 && Speed(b) < 6.1, $"step {step}: {Speed(a)}, {Speed(b)}");
        }
    }

    /// <summary>
    /// A door on a hinge and a box on a slider, each driven at 1 a second towards its limit at ±30° or ±2: forwards
    /// into the upper bound, backwards into the lower.
    /// </summary>
    public static TheoryData<string, int> Stops =>
        new()
        {
            { "door", 1 },
            { "door", -1 },
            { "slider", 1 },
            { "slider", -1 },
        };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_motor_of_unbounded_force_stalls_against_its_limit(string name, int direction)
    {
        var space = Earth();
        var bound = name == "door" ? F(Math.PI / 6) : 2;
        Func<double> travel;
        if (name == "door")
        {
            var door = new Box(V(10.5, 1, 0), 1, 2, 0.1m, 1);
            var hinge = new RevoluteJoint(null, door, V(10, 1, 0), FixVector3.UnitY);
            (hinge.Limit.IsActive, hinge.Limit.MinimumAngle, hinge.Limit.MaximumAngle) = (true, -bound, bound);
            (hinge.Motor.IsActive, hinge.Motor.Settings.VelocityMotor.GoalVelocity) = (true, direction);
            space.Add(door);
            space.Add(hinge);
            travel = () => Math.Atan2(-(double)door.Position.z, (double)door.Position.x - 10);
        }
        else
        {
            var box = new Box(V(0, 0, 0), 1, 1, 1, 1);
            var slider = new PrismaticJoint(null, box, box.Position, FixVector3.UnitX, box.Position);
            (slider.Limit.IsActive, slider.Limit.Minimum, slider.Limit.Maximum) = (true, -bound, bound);
            (slider.Motor.IsActive, slider.Motor.Settings.VelocityMotor.GoalVelocity) = (true, direction);
            space.Add(box);
            space.Add(slider);
            travel = () => (double)box.Position.x;
        }

        // Past its margin a limit may be overrun by at most what the motor drives in one step, 1/60.
        double most = 0;
        for (var step = 0; step < 600; step++)
        {
            space.Update();
            most = Math.Max(most, direction * travel());
        }
        Assert.InRange(most, (double)bound, (double)bound + 0.005 + 1.0 / 60);
    }

    [Fact]
    public void A_hinged_pair_whose_motor_drives_it_into_its_limit_stays_on_the_ground()
    {
        // A box on a box, hinged between them, turned at 2 a second into a limit of 0.5. No body may pass what a fall
        // from the top (2.1) and the motor's turn at the upper box's far corner (1.6 out) give: 6.4 + 3.2.
        var space = Earth();
        space.Add(new Box(V(0, -0.5, 0), 50, 1, 50));
        var (lower, upper) = (new Box(V(0, 0.5, 0), 1, 1, 1, 0.5m), new Box(V(0, 1.6, 0), 1, 1, 1, 3));
        var hinge = new RevoluteJoint(lower, upper, V(0, 1.05, 0), FixVector3.UnitX);
        (hinge.Limit.IsActive, hinge.Limit.MinimumAngle, hinge.Limit.MaximumAngle) = (true, -0.5m, 0.5m);
        (hinge.Motor.IsActive, hinge.Motor.Settings.VelocityMotor.GoalVelocity) = (true, 2);
        foreach (var item in (ISpaceObject[])[lower, upper, hinge])
            space.Add(item);

        for (var step = 0; step < 600; step++)
        {
            space.Update();
            Assert.True(Speed(lower) < 9.6 && Speed(upper) < 9.6, $"step {step}: {Speed(lower)}, {Speed(upper)}");
        }
    }

    private static Space Earth()
    {
        var space = Fixtures.SteppedBy(Sixtieth);
        space.ForceUpdater.Gravity = V(0, -9.81, 0);
        return space;
    }

    private static double Speed(Entity body) =>
        Math.Max((double)body.LinearVelocity.Length(), (double)body.AngularVelocity.Length());

    private static double Energy(Entity body) =>
        (
            (double)body.Mass * (double)body.LinearVelocity.LengthSquared()
            + (double)FixVector3.Dot(body.AngularVelocity, body.AngularMomentum)
        ) / 2;

    private static double Product(FixVector3 left, Matrix3x3 matrix, FixVector3 right)
    {
        var transformed = Matrix3x3.Transform(right, matrix);
        return (double)left.x * (double)transformed.x
            + (double)left.y * (double)transformed.y
            + (double)left.z * (double)transformed.z;
    }
}
