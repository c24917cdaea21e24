using static Kelvane.Physics.Tests.Core.Constraints.JointRig;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core.Constraints;

public class LimitTests
{
    private static readonly Fix64 Half = F(0.5);

    /// <summary>Each limit with the range ±0.5, a way to move B through it, and where the poses show B to be.</summary>
    private static readonly Dictionary<
        string,
        (Func<JointRig, JointLimit> Make, Action<JointRig, double> Move, Func<JointRig, Fix64> Place, double End)
    > Limits = new()
    {
        ["distance"] = (
            r => new DistanceLimit(r.A, r.B, Anchor - N * 2, Anchor, 2 - Half, 2 + Half),
            Slide,
            r => (r.Shift + N * 2).Length() - 2,
            0.505
        ),
        ["linear axis"] = (
            r => new LinearAxisLimit(r.A, r.B, Anchor - W, Anchor, N * 2, -Half, Half),
            Slide,
            r => Dot(r.Shift, N),
            0.505
        ),
        ["swing"] = (r => new SwingLimit(r.A, r.B, U * 2, U, Half), Spin, Swing, Math.Acos(Math.Cos(0.5) - 0.005)),
        ["ellipse"] = (
            r => new EllipseSwingLimit(r.A, r.B, U, Half, Half) { TwistAxisB = U * 2 },
            Spin,
            Swing,
            0.5 * Math.Sqrt(1.005)
        ),
        ["revolute"] = (r => new RevoluteLimit(r.A, r.B, N * 2, U, -Half, Half), Spin, Heading, 0.505),
        ["twist"] = (r => new TwistLimit(r.A, r.B, N * 2, N, -Half, Half), Spin, Angle, 0.505),
    };

    public static TheoryData<string, int> Sides
    {
        get
        {
            var sides = new TheoryData<string, int>();
            foreach (var name in Limits.Keys)
            {
                sides.Add(name, -1);
                sides.Add(name, 1);
            }
            return sides;
        }
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_limit_pushes_back_to_its_margin(string name, int side)
    {
        var (rig, (make, move, place, rest)) = (new JointRig(), Limits[name]);
        var limit = make(rig);
        move(rig, side * 0.7);

        rig.Relax(rig.With(limit), 400);

        // The twist limit measures with the fast arctangent, which is good to 0.005.
        AssertNear(side * rest, place(rig), name == "twist" ? 0.005 : 5e-4);
        Assert.True(limit.IsLimitExceeded);
    }

    /// <summary>
    /// A limit that is passed pushes its two bodies at one point of space, or twists them alike: a slider's impulse on
    /// A acts at B's anchor, not at A's, which lies across the axis from it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sides))]
    public void An_iteration_from_a_limit_that_is_passed_keeps_angular_momentum(string name, int side)
    {
        // A limit only pushes, so one of the two senses of motion may leave it idle.
        var acted = F64.C0;
        foreach (var sense in (int[])[1, -1])
        {
            var (rig, (make, move, _, _)) = (new JointRig(), Limits[name]);
            var limit = make(rig);
            move(rig, side * 0.7);
            acted = MathHelper.Max(acted, rig.IterateKeepingAngularMomentum(limit, sense));
        }
        Assert.True(acted > F(0.1));
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_limit_neither_acts_inside_its_range_nor_holds_back_a_body_that_returns(string name, int side)
    {
        var (make, move, _, _) = Limits[name];
        foreach (var (place, speed) in ((double, int)[])[(0.45, 3), (0.55, -3)])
        {
            var rig = new JointRig();
            var limit = make(rig);
            move(rig, side * place);
            var velocity = N * (side * speed);
            rig.B.LinearVelocity = rig.B.AngularVelocity = velocity;
            rig.With(limit).Solver.Update();
            Assert.Equal(place > 0.5, limit.IsLimitExceeded);
            Assert.Equal((velocity, velocity), (rig.B.LinearVelocity, rig.B.AngularVelocity));
        }
    }

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_bouncy_limit_returns_its_share_of_the_approach_speed_and_forgets_the_impulse(string name, int side)
    {
        var (rig, (make, move, _, _)) = (new JointRig(), Limits[name]);
        var limit = make(rig);
        limit.Bounciness = Half;
        move(rig, side * 0.51);
        rig.B.LinearVelocity = rig.B.AngularVelocity = N * (side * 4);
        Fix64 Speed() =>
            limit is RevoluteLimit hinge
                ? hinge.RelativeVelocity.x + hinge.RelativeVelocity.y
                : ((I1DImpulseConstraint)limit).RelativeVelocity;
        limit.Update(GameStep);
        var approach = Speed();
        var space = rig.With(limit);
        space.Solver.Update();
        AssertNear(-0.5, Speed() / approach, 0.002);

        move(rig, -side * 0.3);
        space.Solver.Update();
        Assert.False(limit.IsLimitExceeded);
        Assert.Equal(
            0,
            limit is RevoluteLimit both ? both.TotalImpulse.Length() : ((I1DImpulseConstraint)limit).TotalImpulse
        );
    }

    [Theory]
    [InlineData(0.25, 0)]
    [InlineData(0.65, 0.325)]
    [InlineData(2, 2)]
    public void A_bounce_fades_in_below_the_threshold(double speed, double rebound)
    {
        var body = Unit(V(2.003, 0, 0));
        body.LinearVelocity = V(speed, 0, 0);
        Weightless(body, new DistanceLimit(null, body, default, body.Position, 1, 2) { Bounciness = 2 })
            .Solver.Update();
        AssertNear(-rebound, body.LinearVelocity.x, 1e-3);
    }

    [Fact]
    public void Bounds_repair_each_other_and_angles_are_reduced()
    {
        var body = Unit(V(2.1, 0, 0));
        var distance = new DistanceLimit(null, body, default, body.Position, 1, 2);
        distance.Update(GameStep);
        Assert.Equal(408021893, distance.Error.RawValue);
        distance.MinimumLength = 3;
        Assert.Equal(3, distance.MaximumLength);
        distance.MaximumLength = -1;
        Assert.Equal(0, distance.MinimumLength);

        var linear = new LinearAxisLimit { Maximum = -2 };
        Assert.Equal(-2, linear.Minimum);
        linear.Minimum = 4;
        Assert.Equal(4, linear.Maximum);

        var hinge = new RevoluteLimit { MinimumAngle = F(1.5 * Math.PI), MaximumAngle = -10 };
        AssertNear(-Math.PI / 2, hinge.MinimumAngle);
        AssertNear(4 * Math.PI - 10, hinge.MaximumAngle);
        AssertNear(Math.PI, new SwingLimit { MaximumAngle = 4 }.MaximumAngle, 1e-4);
    }

    [Theory]
    [InlineData(-2, 2, 2.4, 2.005)]
    [InlineData(-2, 2, -2.4, -2.005)]
    [InlineData(-2, 2, 1.8, 1.8)]
    [InlineData(2.5, -2.5, 2, 2.495)]
    [InlineData(2.5, -2.5, -3, -3)]
    [InlineData(0, 0, 0.3, 0.005)]
    public void Angle_ranges_may_be_wide_empty_or_cross_the_seam(
        double minimum,
        double maximum,
        double start,
        double end
    )
    {
        foreach (bool twist in (bool[])[false, true])
        {
            var r = new JointRig();
            var space = r.With(
                twist
                    ? new TwistLimit(r.A, r.B, N, N, F(minimum), F(maximum))
                    : new RevoluteLimit(r.A, r.B, N, U, F(minimum), F(maximum))
            );
            space.Add(new RevoluteAngularJoint(r.A, r.B, N));
            r.TurnB(N, start);
            r.Relax(space, 60);
            AssertNear(end, Angle(r), twist ? 0.005 : 5e-4);
        }
    }

    [Fact]
    public void A_cone_turns_back_an_axis_that_points_exactly_the_other_way()
    {
        var body = Unit();
        var limit = new SwingLimit(null, body, FixVector3.Right, FixVector3.Right, F(0.5));
        body.Rotation = FixQuaternion.CreateFromAxisAngle(FixVector3.Up, MathHelper.Pi);
        Weightless(body, limit).Solver.Update();

        // The two axes give no hinge, so the turn back is about right × up.
        Assert.True(limit.IsLimitExceeded);
        var spin = body.AngularVelocity;
        AssertNear(V(0, 0, 0), V((double)spin.x, (double)spin.y, 0));
        Assert.InRange(Math.Abs((double)spin.z), 0.1, double.MaxValue);
    }

    /// <summary>
    /// Within a right angle the cosine error never asks for more than the excess angle, so a swing limit corrects that
    /// error in full, down to its last bit, even a hair past a cone with no margin. From rest and with no impulse yet,
    /// the first iteration's impulse is the error × the error reduction × the effective mass.
    /// </summary>
    [Theory]
    [InlineData(1, 1e-7, 0)]
    [InlineData(1, 2e-6, 0)]
    [InlineData(1, 1e-4, 0)]
    [InlineData(45, 1e-4, 0)]
    [InlineData(89, 4e-4, 0)]
    [InlineData(30, 0.2, 0.005)]
    [InlineData(60, 0.5, 0.005)]
    public void Within_a_right_angle_a_swing_limit_corrects_its_cosine_error_in_full(
        double maximum,
        double excess,
        double margin
    )
    {
        var body = Unit();
        var limit = new SwingLimit(null, body, FixVector3.Right, FixVector3.Right, F(maximum * Math.PI / 180))
        {
            Margin = F(margin),
        };
        body.Rotation = By(FixVector3.Up, maximum * Math.PI / 180 + excess);
        limit.Update(GameStep);
        limit.ExclusiveUpdate();

        Assert.True(limit.IsLimitExceeded);
        Assert.True(limit.Error > F64.C0);
        limit.GetMassMatrix(out var mass);
        new SpringSettings().ComputeErrorReductionAndSoftness(
            GameStep,
            F64.C1 / GameStep,
            out var errorReduction,
            out _
        );
        Assert.Equal(limit.Error * errorReduction * mass, limit.SolveIteration());
    }

    /// <summary>
    /// A body at rest past a cone wider than a right angle turns back, and no faster than the spring's 4 per second
    /// times the excess angle, as within a right angle. Where the cosine flattens, its error asked for 5.7 and 31.5
    /// radians a second.
    /// </summary>
    [Theory]
    [InlineData(150, 175)]
    [InlineData(150, 179.5)]
    public void A_wide_cone_turns_a_body_back_at_the_pace_of_its_excess_angle(double maximum, double angle)
    {
        var body = Unit();
        var limit = new SwingLimit(null, body, FixVector3.Right, FixVector3.Right, F(maximum * Math.PI / 180));
        body.Rotation = Turn(FixVector3.Up, angle);
        Weightless(body, limit).Solver.Update();

        var excess = (angle - maximum) * Math.PI / 180;
        Assert.InRange(-(double)body.AngularVelocity.y, 0.5 * excess, 4.01 * excess);
    }

    [Fact]
    public void A_hinge_with_the_full_range_spins_freely()
    {
        var (body, z) = (Unit(), FixVector3.UnitZ);
        body.AngularVelocity = z;
        Weightless(body, new RevoluteLimit(null, body, z, FixVector3.Right, -Fix64.Pi, Fix64.Pi)).Step(70);
        AssertNear(z, body.AngularVelocity);
    }

    [Fact]
    public void An_ellipse_has_its_own_angle_about_each_axis()
    {
        foreach (bool aboutX in (bool[])[true, false])
        {
            var body = Unit();
            var limit = new EllipseSwingLimit(null, body, N, F(0.3), F(0.9)) { Margin = 0 };
            body.Rotation = By(aboutX ? limit.Basis.XAxis : limit.Basis.YAxis, 0.6);
            limit.Update(GameStep);
            Assert.Equal(aboutX, limit.IsLimitExceeded);
        }
    }

    /// <summary>
    /// A body at rest 0.1 beyond the cone about x is turned back at about the spring's 4 per second times that, be the
    /// cone narrow or wide: measured in the product x²·Y + y²·X − X·Y, the push was 38 times too weak in the first
    /// and flung the body at 10 a second across the second.
    /// </summary>
    [Theory]
    [InlineData(0.3, 0.6)]
    [InlineData(2.5, 2)]
    public void An_elliptical_cone_pushes_back_at_the_springs_pace_whatever_its_size(double angleX, double angleY)
    {
        var body = Unit();
        var limit = new EllipseSwingLimit(null, body, FixVector3.Up, F(angleX), F(angleY));
        body.Rotation = By(limit.Basis.XAxis, -(angleX + 0.1));
        Weightless(body, limit).Solver.Update();

        var spin = (double)FixVector3.Dot(body.AngularVelocity, limit.Basis.XAxis);
        Assert.InRange(spin, 0.3, 0.42);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(0.001)]
    public void A_closed_ellipse_never_speeds_a_body_up(double angle)
    {
        var body = Unit();
        var start = body.AngularVelocity = V(1, 0.5, 0);
        var space = Weightless(body, new EllipseSwingLimit(null, body, FixVector3.Up, F(angle), F(angle)));
        for (int i = 0; i < 30; i++)
        {
            space.Step();
            Assert.InRange((double)body.AngularVelocity.Length(), 0, (double)start.Length() + 1e-6);
        }
        Assert.InRange((double)FixQuaternion.Transform(FixVector3.Up, body.Rotation).y, Math.Cos(0.15), 1);
    }

    // Far out, the gradient of a closed cone is about 2 × swing / 0.01², and its square no longer fits.
    [Theory]
    [InlineData(0.5)]
    [InlineData(2.5)]
    public void A_body_far_outside_a_closed_ellipse_is_turned_back_into_it_without_being_flung(double swing)
    {
        var body = Unit();
        var limit = new EllipseSwingLimit(null, body, FixVector3.Up, F(0), F(0));
        body.Rotation = By(FixVector3.UnitX, swing);
        body.AngularVelocity = V(0.5, 0, 0);
        var space = Weightless(body, limit);
        space.Step();

        // Back at no more than the spring's 4 per second times the swing, and from then on never faster.
        var back = -(double)body.AngularVelocity.x;
        Assert.InRange(back, 0.1, 4 * swing);
        for (int i = 0; i < 30; i++)
        {
            space.Step();
            Assert.InRange((double)body.AngularVelocity.Length(), 0, back + 1e-6);
        }
        var axis = FixQuaternion.Transform(FixVector3.Up, body.Rotation);
        Assert.InRange(Math.Acos((double)axis.y), 0, 0.02);
    }

    [Fact]
    public void A_twist_limit_with_its_default_bases_pushes_inward()
    {
        var body = Unit();
        body.Rotation = By(FixVector3.Backward, 0.7);
        var limit = new TwistLimit
        {
            ConnectionA = null,
            ConnectionB = body,
            MinimumAngle = -Half,
            MaximumAngle = Half,
            IsActive = true,
        };
        Weightless(body, limit).Solver.Update();
        AssertNear(V(0, 0, 4 * 0.195), body.AngularVelocity, 0.02);
    }

    [Theory]
    [InlineData(10, 5, -1, 5)]
    [InlineData(5, 5, -1, 5)]
    [InlineData(10, 5, 20, 8)]
    [InlineData(10, 5, 0, 10)]
    [InlineData(1, 50_000, -1, 1)]
    [InlineData(1, -1, -1, 1)]
    [InlineData(60_000, 50_000, 50_000, 55_000)]
    public void A_speed_limit_brakes_with_at_most_its_force(int speed, int limit, int force, int result)
    {
        static Fix64 OrUnbounded(int value) => value < 0 ? Fix64.MaxValue : value;
        var body = Unit();
        body.LinearVelocity = body.AngularVelocity = FixVector3.Up * speed;
        Weightless(
            body,
            new MaximumLinearSpeedConstraint(body, OrUnbounded(limit)) { MaximumForce = OrUnbounded(force) },
            new MaximumAngularSpeedConstraint(body, OrUnbounded(limit)) { MaximumForce = OrUnbounded(force) }
        )
            .Solver.Update();
        AssertNear(V(0, result, 0), body.LinearVelocity, 1e-3);
        AssertNear(V(0, result, 0), body.AngularVelocity, 1e-3);
    }

    [Fact]
    public void A_speed_limit_yields_by_its_softness_and_is_not_warm_started()
    {
        var body = Unit();
        var space = Weightless(body, new MaximumLinearSpeedConstraint(body, 5));
        body.LinearVelocity = V(10, 0, 0);
        space.Solver.Update();
        Assert.Equal(21476983715, body.LinearVelocity.x.RawValue);
        body.LinearVelocity = N;
        space.Solver.Update();
        Assert.Equal(N, body.LinearVelocity);
    }

    private static void Slide(JointRig rig, double distance) => rig.MoveB(N, distance);

    private static void Spin(JointRig rig, double angle) => rig.TurnB(N, angle);

    private static Fix64 Angle(JointRig rig) => Dot(rig.Twist, N);

    private static Fix64 Heading(JointRig rig) =>
        F(Math.Atan2((double)Dot(rig.Carried(U), W), (double)Dot(rig.Carried(U), U)));

    private static Fix64 Swing(JointRig rig) => F(Math.Acos((double)Dot(rig.Carried(U), U))) * Fix64.Sign(Angle(rig));
}
