/*
 * Tests motors in both of their modes: as servos that seek a position and as velocity motors that
 * seek a speed. The theories name a kind of motor, and Make builds it on a fresh rig with one goal
 * stored for both modes, so a test only has to pick the mode before it runs the solver. Speed
 * reads the result back from the bodies' velocities, not from the motor. The single-entity motors
 * are tested apart, partly through Driven, which gives one body a single solver update.
 */
using static Kelvane.Physics.Tests.Core.Constraints.JointRig;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core.Constraints;

public class MotorTests
{
    /// <summary>
    /// A kind added here needs its own arm in Make, whose default arm builds a twist motor, and
    /// Speed treats any name but "linear axis" as angular.
    /// </summary>
    public static TheoryData<string> Kinds => ["linear axis", "revolute", "twist", "angular"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_servo_brings_two_bodies_to_its_goal(string kind)
    {
        var rig = new JointRig();
        var (motor, settings, _) = Make(kind, rig, 0.2);
        // Motors start out as velocity motors, so a servo test has to choose its mode before the
        // first update.
        settings.Mode = MotorMode.Servomechanism;
        rig.Relax(rig.With(motor), 40);

        // Angles about one axis come from the fast arctangent.
        AssertNear(
            0.2,
            Dot(kind == "linear axis" ? rig.Shift : rig.Twist, N),
            kind is "revolute" or "twist" ? 0.002 : 1e-4
        );
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_servo_adds_its_base_speed_up_to_the_error_and_obeys_its_speed_cap(string kind)
    {
        // The spring asks for 4 times the error of −0.05, and 0.5 covers all of it in one step.
        foreach (
            var (baseSpeed, cap, speed) in ((double, double, double)[])
                [(0, 50_000, 0.2), (0.1, 9, 0.3), (1, 9, 0.7), (1, 0.4, 0.4)]
        )
        {
            var rig = new JointRig();
            var (motor, settings, servo) = Make(kind, rig, -0.05);
            settings.Mode = MotorMode.Servomechanism;
            (servo.BaseCorrectiveSpeed, servo.MaxCorrectiveVelocity) = (F(baseSpeed), F(cap));
            rig.With(motor).Solver.Update();
            // The base speed counts only up to the speed that closes the error in one step, here
            // 0.05 / 0.1 = 0.5. A base of 1 thus gives 0.2 + 0.5 = 0.7, a base of 0.1 gives 0.3,
            // and a cap of 0.4 cuts the 0.7 down. The goal is negative, and so is the speed.
            AssertNear(-speed, Speed(kind, rig), 1e-3);
        }
    }

    /// <summary>
    /// A motor, with B's anchor moved across its axis, pushes its two bodies at one point of space, or twists them alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_iteration_from_a_motor_keeps_angular_momentum(string kind)
    {
        foreach (var mode in (MotorMode[])[MotorMode.Servomechanism, MotorMode.VelocityMotor])
        {
            var rig = new JointRig();
            var (motor, settings, _) = Make(kind, rig, 0.5);
            settings.Mode = mode;
            // B moves after the motor has taken its anchors, which opens a gap of 0.3 across the
            // axis. Equal and opposite impulses applied at each body's own anchor would then form
            // a couple and turn the pair.
            rig.MoveB(W, 0.3);
            rig.IterateOnceKeepingAngularMomentum(motor);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_velocity_motor_reaches_its_goal_with_at_most_its_force(string kind)
    {
        var rig = new JointRig();
        var (motor, settings, _) = Make(kind, rig, 2);
        var space = rig.With(motor);
        settings.MaximumForce = 3;
        space.Solver.Update();
        // A force of 3 over 0.1 s allows an impulse of 0.3. Momentum is compared rather than
        // speed, because it equals that impulse whatever B's mass or inertia.
        AssertNear(0.3, (kind == "linear axis" ? rig.B.LinearMomentum : rig.B.AngularMomentum).Length(), 1e-5);

        settings.MaximumForce = 500_000;
        space.Solver.Update();
        AssertNear(2, Speed(kind, rig), 0.01);
    }

    /// <summary>
    /// A negative force stands for no limit. The raw results are about 1.998, just under the goal
    /// of 2 because the motor is slightly soft, and 0.5, which is 5 × 0.1 s on a mass of 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 8581353256)]
    [InlineData(5, 2147483680)]
    [InlineData(0, 0)]
    public void A_point_motor_gains_speed_up_to_its_goal_or_its_force(int force, long raw) =>
        Assert.Equal(raw, Driven(1, 2, force < 0 ? Fix64.MaxValue : force).RawValue);

    [Fact]
    public void Forces_and_impulses_whose_squares_do_not_fit_are_still_capped()
    {
        // Here the allowed impulse is 50,000, whose square of 2.5e9 does not fit in a Fix64. Next
        // it is the wanted impulse, 1000 × 100 = 100,000, that is too large to square, and the cap
        // of 1000 × 0.1 = 100 leaves a speed of 0.1.
        AssertNear(0.999, Driven(1, 1, 500_000), 1e-5);
        AssertNear(0.1, Driven(1000, 100, 1000), 1e-5);
    }

    [Fact]
    public void Single_entity_servos_bring_a_turned_body_to_a_pose()
    {
        var body = new JointRig().B;
        var (point, turn) = (new SingleEntityLinearMotor(body, Anchor), new SingleEntityAngularMotor(body));
        point.Settings.Mode = turn.Settings.Mode = MotorMode.Servomechanism;
        var (space, start) = (Weightless(body, point, turn), body.Rotation);
        space.Step(5);
        // The goals have not been touched yet, so staying in place shows that a new servo takes
        // the body's present pose as its goal.
        AssertNear(Anchor + U, body.Position, 1e-4);

        point.Settings.Servo.Goal = V(1, 1, 1);
        turn.Settings.Servo.Goal = By(N, 1) * start;
        space.Step();
        // The errors are taken in the prestep, before the body moves, so after one step they still
        // show the whole way to the new goals.
        AssertNear(V(1, 1, 1) - Anchor, point.Error, 1e-4);
        AssertNear(N, turn.Error, 1e-4);
        space.Step(60);
        AssertNear(N, RotationVector(body.Rotation * FixQuaternion.Conjugate(start)), 1e-3);
        // The driven point sits at -U from the body's centre. Once that point is at the goal, the
        // centre lies at U from it, turned by the same 1 radian about N.
        AssertNear(V(1, 1, 1) + FixQuaternion.Transform(U, By(N, 1)), body.Position, 1e-3);
    }

    [Fact]
    public void An_angular_goal_velocity_turns_with_the_body_and_a_linear_one_does_not()
    {
        var body = Unit();
        body.Rotation = Turn(FixVector3.Up, 90);
        var (point, turn) = (new SingleEntityLinearMotor(body, default), new SingleEntityAngularMotor(body));
        point.Settings.VelocityMotor.GoalVelocity = turn.Settings.VelocityMotor.GoalVelocity = V(1, 0, 0);
        Weightless(body, point, turn).Solver.Update();
        AssertNear(V(1, 0, 0), body.LinearVelocity, 0.002);
        // The angular goal is given in the body's own frame, where the quarter turn about up
        // carries x to -z. The linear goal is in world axes and stays along x.
        AssertNear(V(0, 0, -1), body.AngularVelocity, 0.002);

        point.Entity = body;
        // Assigning the same entity again keeps the accumulated impulse, while a different one
        // clears it, since the stored impulse belongs to the former body.
        Assert.NotEqual(default, point.TotalImpulse);
        point.Entity = Unit();
        Assert.Equal(default, point.TotalImpulse);
    }

    [Fact]
    public void A_twist_servo_with_its_default_bases_settles()
    {
        var body = Unit();
        var motor = new TwistMotor
        {
            ConnectionA = null,
            ConnectionB = body,
            IsActive = true,
        };
        (motor.Settings.Mode, motor.Settings.Servo.Goal) = (MotorMode.Servomechanism, F(0.5));
        Weightless(body, motor).Step(60);
        // A positive goal turns the body about -z here. The angle settles within 0.004 of the
        // goal, because it is measured with the fast arctangent.
        AssertNear(V(0, 0, -0.496), RotationVector(body.Rotation), 1e-3);
    }

    [Fact]
    public void Only_a_real_change_of_a_setting_wakes_the_body()
    {
        var body = Fixtures.Cube(0);
        var motor = new RevoluteMotor(null, body, N);
        var (settings, space) = (motor.Settings, Weightless(body, motor));
        // The order matters: the force falls to 0 before the goals change, so the later goals
        // cannot set the body moving and it can fall asleep again.
        Action[] changes =
        [
            () => settings.Servo.BaseCorrectiveSpeed = 1,
            () => settings.Mode = MotorMode.Servomechanism,
            () => settings.MaximumForce = -5,
            () => settings.Servo.Goal = 1,
            () => settings.Servo.MaxCorrectiveVelocity = -1,
            () => settings.VelocityMotor.Softness = -1,
            () => settings.VelocityMotor.GoalVelocity = 1,
        ];
        foreach (var change in changes)
        {
            // Each change runs twice, and only the first may wake the body. For the force of -5,
            // the comparison has to use the value after it is raised to 0, or the second call
            // would look like a change.
            foreach (bool isNew in (bool[])[true, false])
            {
                space.Step(40);
                Assert.False(body.ActivityInformation.IsActive);
                change();
                Assert.Equal(isNew, body.ActivityInformation.IsActive);
            }
        }
        Assert.Equal(0, settings.MaximumForce);
    }

    /// <summary>A motor along or about N, with the goal as both its position and its speed.</summary>
    private static (Motor, MotorSettings, ServoSettings) Make(string kind, JointRig r, double goal)
    {
        if (kind == "angular")
        {
            var angular = new AngularMotor(r.A, r.B);
            var localAxis = FixQuaternion.Transform(N, FixQuaternion.Conjugate(r.A.Rotation));
            // This goal is a whole orientation in A's frame, so the wanted turn is multiplied onto
            // the relative orientation the motor was built with. N is first brought into A's frame
            // for the same reason.
            angular.Settings.Servo.Goal = By(localAxis, goal) * angular.Settings.Servo.Goal;
            angular.Settings.VelocityMotor.GoalVelocity = localAxis * F(goal);
            return (angular, angular.Settings, angular.Settings.Servo);
        }
        SingleRowMotor motor = kind switch
        {
            "linear axis" => new LinearAxisMotor(r.A, r.B, Anchor, Anchor, N * 2),
            "revolute" => new RevoluteMotor(r.A, r.B, N * 2),
            _ => new TwistMotor(r.A, r.B, N * 2, N),
        };
        motor.Settings.Servo.Goal = motor.Settings.VelocityMotor.GoalVelocity = F(goal);
        return (motor, motor.Settings, motor.Settings.Servo);
    }

    private static Fix64 Speed(string kind, JointRig rig)
    {
        // Adds the part of the velocity due to spin, ω × r, at the anchor. The anchor is a fixed
        // point of space, so this holds while the bodies keep their starting poses, and the
        // callers run only the solver before they ask.
        FixVector3 Of(Entity e) =>
            kind == "linear axis"
                ? e.LinearVelocity + FixVector3.Cross(e.AngularVelocity, Anchor - e.Position)
                : e.AngularVelocity;
        return Dot(Of(rig.B) - Of(rig.A), N);
    }

    /// <summary>
    /// Starting from rest, the result is about the smaller of the goal and force × 0.1 / mass.
    /// </summary>
    private static Fix64 Driven(int mass, int goal, Fix64 force)
    {
        var body = Unit(mass: mass);
        var motor = new SingleEntityLinearMotor(body, default);
        (motor.Settings.VelocityMotor.GoalVelocity, motor.Settings.MaximumForce) = (V(goal, 0, 0), force);
        Weightless(body, motor).Solver.Update();
        return body.LinearVelocity.x;
    }
}
