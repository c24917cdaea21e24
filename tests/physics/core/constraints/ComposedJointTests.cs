/*
 * Checks the joints that are assembled from several constraints: which motions they forbid, how
 * their motors and limits work together, and how they cope with awkward axes and poses. The table
 * of makers feeds the tests that run over each kind of joint, and the others build the one they
 * need. Most work on a rig of two bodies or on a single body tied to the world by a null first
 * entity, step a weightless space, then compare the poses with worked values. A joint is built
 * while its bodies stand at their start, and only then is a body displaced, so that the
 * displacement counts as error.
 */
using static Kelvane.Physics.Tests.Core.Constraints.JointRig;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core.Constraints;

public class ComposedJointTests
{
    /// <summary>Each joint, and which of the shifts along U, W, N and the turns about them it leaves free.</summary>
    private static readonly Dictionary<string, (Func<JointRig, SolverGroup> Make, string Shifts, string Turns)> Joints =
        new()
        {
            ["line slider"] = (r => new LineSliderJoint(r.A, r.B, Anchor - N, N * 2, Anchor), "N", "N"),
            ["plane slider"] = (r => new PlaneSliderJoint(r.A, r.B, Anchor, N * 2, U, W, Anchor), "UW", "UWN"),
            ["prismatic"] = (r => new PrismaticJoint(r.A, r.B, Anchor - N, N * 2, Anchor), "N", ""),
            ["revolute"] = (r => new RevoluteJoint(r.A, r.B, Anchor, N * 2), "", "N"),
            ["swivel hinge"] = (r => new SwivelHingeJoint(r.A, r.B, Anchor, N * 2), "", "UN"),
            ["universal"] = (r => new UniversalJoint(r.A, r.B, Anchor), "", "WN"),
            ["weld"] = (r => new WeldJoint(r.A, r.B), "", ""),
        };

    public static TheoryData<string> Names => [.. Joints.Keys];

    /// <summary>
    /// B is shifted or turned by 0.2 about one axis at a time and the joint is left to relax. A
    /// free motion must keep its 0.2 and a forbidden one must return to 0: the prismatic joint
    /// keeps a shift along N but loses a turn about N.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void A_mechanism_undoes_exactly_the_motions_that_it_forbids(string name)
    {
        var (make, shifts, turns) = Joints[name];
        foreach (var (letter, axis) in ((char, FixVector3)[])[('U', U), ('W', W), ('N', N)])
        {
            // Shift and turn each get a rig of their own, since relaxing moves the bodies and
            // would spoil the next measurement.
            var (moved, turned) = (new JointRig(), new JointRig());
            var (first, second) = (moved.With(make(moved)), turned.With(make(turned)));
            moved.MoveB(axis, 0.2);
            turned.TurnB(axis, 0.2);
            moved.Relax(first, 40);
            turned.Relax(second, 40);
            AssertNear(shifts.Contains(letter) ? 0.2 : 0, Dot(moved.Shift, axis), 1e-3);
            AssertNear(turns.Contains(letter) ? 0.2 : 0, Dot(turned.Twist, axis), 1e-3);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_blank_mechanism_has_the_same_members_all_inactive(string name)
    {
        var built = Joints[name].Make(new JointRig());
        var blank = (SolverGroup)Activator.CreateInstance(built.GetType())!;
        Assert.Equal(
            built.SolverUpdateables.Select(m => m.GetType()),
            blank.SolverUpdateables.Select(m => m.GetType())
        );
        // The group itself is appended, as it has an active flag apart from those of its members.
        Assert.All(blank.SolverUpdateables.Append(blank), m => Assert.False(m.IsActive));
    }

    /// <summary>
    /// The two limits of a joint differ, 0.3 and 0.6, so a motor or limit wired to the wrong axis
    /// ends in the wrong place. Each freedom comes to rest 0.005 past its bound, which is the
    /// limit's margin.
    /// </summary>
    [Fact]
    public void Each_motor_drives_its_own_freedom_up_to_its_limit()
    {
        static void Drive(SingleRowMotor motor, JointLimit limit)
        {
            (motor.Settings.VelocityMotor.GoalVelocity, motor.Settings.MaximumForce) = (F(0.2), 1);
            motor.IsActive = limit.IsActive = true;
        }
        var r = new JointRig();
        var slider = new PlaneSliderJoint(r.A, r.B, Anchor, N, U, W, Anchor);
        (slider.LimitX.Maximum, slider.LimitY.Maximum) = (F(0.3), F(0.6));
        Drive(slider.MotorX, slider.LimitX);
        Drive(slider.MotorY, slider.LimitY);
        r.With(slider).Step(100);
        AssertNear(U * F(0.305) + W * F(0.605), r.Shift, 0.02);

        r = new JointRig();
        var swivel = new SwivelHingeJoint(r.A, r.B, Anchor, N);
        (swivel.HingeLimit.MaximumAngle, swivel.TwistLimit.MaximumAngle) = (F(0.3), F(0.6));
        Drive(swivel.HingeMotor, swivel.HingeLimit);
        Drive(swivel.TwistMotor, swivel.TwistLimit);
        r.With(swivel).Step(100);
        // The left factor turns last: the twist about U comes first, then the hinge carries it
        // about N. Swapping the factors gives another rotation.
        AssertNear(RotationVector(By(N, 0.305) * By(U, 0.605)), r.Twist, 0.02);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_hinge_servo_takes_the_short_way_and_a_hinge_motor_stalls_at_the_limit(int axisLength)
    {
        (Box, RevoluteJoint, Space) Hinge(MotorMode mode, int goal)
        {
            var body = Unit();
            var hinge = new RevoluteJoint(null, body, default, V(0, 0, axisLength));
            (hinge.Motor.IsActive, hinge.Motor.Settings.Mode) = (true, mode);
            // Both goals are set, and the mode decides which of them the motor follows.
            hinge.Motor.Settings.Servo.Goal = hinge.Motor.Settings.VelocityMotor.GoalVelocity = goal;
            return (body, hinge, Weightless(body, hinge));
        }
        var (body, hinge, space) = Hinge(MotorMode.Servomechanism, 1);
        space.Step(60);
        AssertNear(1.0048, RotationVector(body.Rotation).z, 1e-4);

        (body, _, space) = Hinge(MotorMode.Servomechanism, 3);
        // From -3 to the goal of 3 is 6 radians forwards but only 2π - 6 = 0.283 backwards, so the
        // speed must come out negative.
        body.Rotation = By(FixVector3.UnitZ, -3);
        space.Step();
        AssertNear(-1.133, body.AngularVelocity.z, 1e-3);

        (body, hinge, space) = Hinge(MotorMode.VelocityMotor, 1);
        hinge.Motor.Settings.MaximumForce = 1;
        (hinge.Limit.MinimumAngle, hinge.Limit.MaximumAngle, hinge.Limit.IsActive) = (F(-0.5), F(0.5), true);
        space.Step(100);
        AssertNear(0.505, RotationVector(body.Rotation).z, 1e-3);
        // Held at the limit, the motor still pushes with all it may: a force of 1 over one step.
        Assert.Equal(-GameStep, hinge.Motor.TotalImpulse);
    }

    /// <summary>
    /// The offsets run along ±U, and both axes lean towards U, so the direction of angle zero has
    /// to be made perpendicular to the axis. It must also match the test axis, which puts the hinge
    /// at angle zero in the pose it was built in.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(1, 1, 0)]
    public void A_hinge_axis_need_be_neither_unit_nor_perpendicular_to_the_offsets(int x, int y, int z)
    {
        var (r, axis) = (new JointRig(), V(x, y, z));
        foreach (
            var limit in (RevoluteLimit[])
                [
                    new RevoluteJoint(r.A, r.B, Anchor, axis).Limit,
                    new SwivelHingeJoint(r.A, r.B, Anchor, axis).HingeLimit,
                ]
        )
        {
            AssertNear(0, Dot(limit.Basis.XAxis, axis));
            AssertNear(limit.Basis.XAxis, limit.TestAxis);
        }
    }

    [Theory]
    [InlineData(100, 0.01)]
    [InlineData(1000, 0.1)]
    public void A_hinge_can_be_fixed_to_the_world_far_from_the_origin(int distance, double axisLength)
    {
        var anchor = (N + U) * distance;
        // The body sits at U from the anchor, square to N, so angle zero must point along U
        // however large the coordinates are.
        var basis = new RevoluteJoint(null, Unit(anchor + U), anchor, N * F(axisLength)).Limit.Basis;
        AssertNear(U, basis.XAxis, 1e-5);
    }

    /// <summary>
    /// With the anchor at a's centre, a's offset is zero. With the anchor midway, both offsets lie
    /// along the hinge axis and have no part across it. Either way a unit direction perpendicular
    /// to the axis must result.
    /// </summary>
    [Fact]
    public void Angle_zero_falls_back_when_the_offsets_give_no_direction()
    {
        var (a, b) = (Unit(), Unit(V(0, 2, 0)));
        AssertNear(V(0, -1, 0), new RevoluteJoint(a, b, default, FixVector3.UnitZ).Limit.Basis.XAxis);
        AssertNear(V(0, 0, -1), new RevoluteJoint(a, b, V(0, 1, 0), FixVector3.Up).Motor.Basis.XAxis);
    }

    /// <summary>
    /// The body hangs 1 below the anchor and only about 0.005 to the side, tilted along z, along x
    /// and along both.
    /// </summary>
    [Fact]
    public void Nearly_opposite_twist_axes_still_give_orthonormal_bases()
    {
        foreach (var position in (FixVector3[])[V(0, 9, 0.005), V(0.005, 9, 0), V(0.005, 9, 0.005)])
        {
            var joint = new UniversalJoint(null, Unit(position), V(0, 10, 0));
            foreach (var basis in (JointBasis2D[])[joint.Limit.BasisB, joint.Motor.BasisB])
            {
                AssertNear(0, Dot(basis.XAxis, basis.PrimaryAxis));
                AssertNear(1, basis.XAxis.Length());
            }
        }
    }

    [Theory]
    [InlineData(0, 0, 0.005)]
    [InlineData(0, 0.03, 0.04)]
    [InlineData(0.1, 0, 0)]
    [InlineData(0.2, 0, 0)]
    [InlineData(3, 0, 0)]
    public void A_body_hung_from_folded_shafts_moves_as_on_a_ball_socket_alone(double anchorX, double x, double z)
    {
        var anchor = V(anchorX, 10, anchorX / 2);
        Box Hung(Action<UniversalJoint> activate)
        {
            var body = Unit(anchor + V(x, -1, z));
            body.Rotation = By(N, 0.7);
            // Switching the twist joint off leaves the reference body on the ball socket; each
            // other body then gets just one extra part switched on, which must not alter its path.
            var joint = new UniversalJoint(null, body, anchor) { TwistJoint = { IsActive = false } };
            joint.Motor.Settings.Mode = MotorMode.Servomechanism;
            activate(joint);
            WithGravity(body, joint).Step(100);
            return body;
        }

        var free = Hung(_ => { });
        foreach (
            var body in (Box[])
                [
                    Hung(joint => joint.TwistJoint.IsActive = true),
                    Hung(joint => joint.Limit.IsActive = true),
                    Hung(joint => joint.Motor.IsActive = true),
                ]
        )
        {
            AssertNear(free.Position, body.Position, 1e-4);
            AssertNear(free.AngularVelocity, body.AngularVelocity, 1e-3);
        }
    }

    /// <summary>
    /// At 150° the share is 0.4 / cos 75° = 1.55, so the error changes sign but shrinks to 0.55 of
    /// its size. A share above 2 would make it grow with each step, so at 170° the plain 0.4 is
    /// expected and 0.6 of the error remains.
    /// </summary>
    [Theory]
    [InlineData(150, 0.4 / 0.2588)]
    [InlineData(170, 0.4)]
    public void Twist_is_corrected_more_gently_only_where_it_would_diverge(double fold, double share)
    {
        var (body, axisB) = (Unit(), FixQuaternion.Transform(N, Turn(U, fold)));
        var joint = new TwistJoint(null, body, N, axisB);
        body.Rotation = By(axisB, 0.01);
        var space = Weightless(body, joint);

        space.Step();
        // The error read after a step is the one that step started from, so it takes a second step
        // to see what the first one corrected.
        var before = joint.Error;
        space.Step();

        // A step removes 0.4 / cos(fold / 2) of the error, which at 170° would be 4.6 times all of it.
        AssertNear(0.01, before, 1e-4);
        AssertNear(1 - share, joint.Error / before, 0.01);
    }

    [Fact]
    public void A_weld_without_an_anchor_lies_between_its_entities()
    {
        var (a, b) = (Unit(V(2, 0, 0)), Unit(V(0, 4, 0)));
        // The midpoint is (1, 2, 0), which seen from a at (2, 0, 0) is (-1, 2, 0). With one entity
        // the guess is its centre, with none the origin.
        Assert.Equal(V(-1, 2, 0), new WeldJoint(a, b).BallSocketJoint.OffsetA);
        Assert.Equal(b.Position, WeldJoint.GetAnchorGuess(null, b));
        Assert.Equal(default, WeldJoint.GetAnchorGuess(null, null));
    }

    [Fact]
    public void A_warm_step_allocates_nothing_for_any_constraint()
    {
        var r = new JointRig();
        var space = Weightless(r.A, r.B);
        SolverUpdateable[] constraints =
        [
            .. Joints.Values.Select(joint => joint.Make(r)),
            new DistanceJoint(r.A, r.B, Anchor - N, Anchor),
            new DistanceLimit(r.A, r.B, Anchor - N, Anchor, 0, 0),
            new SwingLimit(r.A, r.B, N, U, 0),
            new EllipseSwingLimit(r.A, r.B, N, 0, 0) { TwistAxisB = U },
            new AngularMotor(r.A, r.B) { Settings = { Mode = MotorMode.Servomechanism } },
            new SingleEntityLinearMotor(r.A, Anchor) { Settings = { Mode = MotorMode.Servomechanism } },
            new SingleEntityAngularMotor(r.A) { Settings = { Mode = MotorMode.Servomechanism } },
            new MaximumLinearSpeedConstraint(r.B, 0),
            new MaximumAngularSpeedConstraint(r.B, 0),
        ];
        foreach (var constraint in constraints)
            space.Add(constraint);
        // Switches on the members that start inactive, such as limits and motors, so that their
        // code runs in the measured steps too.
        foreach (var member in constraints.OfType<SolverGroup>().SelectMany(group => group.SolverUpdateables))
            member.IsActive = true;
        // Lets first-time allocations happen before the measuring starts.
        space.Step(5);

        // The space's scratch pools are shared with tests on other threads, and one of them may still have to grow:
        // a constraint that allocates on every warm step allocates in every window.
        long least = long.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            // The counter covers the current thread alone, so tests running beside this one do not
            // add to it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            space.Step(10);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
