/*
 * Lets a scene of joints, limits, motors, contacts and a speed limit run for 40 steps, then takes
 * one step in which the solver makes no passes, so that the impulses read afterwards are those the
 * step began with. Build fills the space, Impulses reads it before and after that step, and the
 * theory compares both readings constraint by constraint. The names of the compared kinds are
 * gathered on the way, so a kind that drops out of the scene, or that carries no impulse there,
 * fails the test.
 */
using Kelvane.Physics.Core.Constraints.Contacts;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core.Constraints;

public class WarmStartTests
{
    /// <summary>
    /// Every kind of joint, limit and motor, on its own and in mechanisms, turning and under load; a hanging chain long
    /// enough for workers to share it out in lanes; boxes on the ground; and a speed limit. After a step without passes,
    /// each joint, limit and motor holds exactly the carried share of the impulse it held before, each contact all of
    /// its own, and the speed limit none. A motor that its limit stalls may instead start from nothing.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("workers 3")]
    [InlineData("shuffled by seed 1, claiming 4")]
    public void A_joint_limit_or_motor_starts_a_step_from_four_fifths_of_its_last_impulse(string looper)
    {
        var space = Build(new Space(Loopers.CreateOrNone(looper)));
        for (var step = 0; step < 40; step++)
            space.Update();
        var before = Impulses(space);
        // Set this late because the 40 steps above need their passes to build impulses up. From
        // here no pass can add to what the warm start put in place.
        space.Solver.IterationLimit = 0;
        space.Update();

        var seen = new HashSet<string>();
        foreach (var (constraint, now) in Impulses(space))
        {
            // A contact may be new, and a limit that has come inside its range lets go of its impulse.
            if (!before.TryGetValue(constraint, out var last) || last == FixVector3.Zero)
                continue;
            // Read after the last step, so it reflects the range check of that step. A limit still
            // exceeded goes on to the comparison below.
            if (constraint is JointLimit { IsLimitExceeded: false })
                continue;
            // Arms are tried from the top, so the stalled motor must stand before the general
            // motor arm. With a last impulse of 10, a joint must now hold 8, a contact 10 and the
            // speed limit 0. A stalled motor may hold 0, but if it holds anything else it falls
            // through and must hold 8.
            var expected = constraint switch
            {
                MaximumSpeedConstraint => FixVector3.Zero,
                SingleRowMotor { Stop.IsLimitExceeded: true } when now == FixVector3.Zero => FixVector3.Zero,
                Joint or Motor or SingleEntityMotor => last * F64.C0p8,
                _ => last,
            };
            // Compares without a tolerance, so the product above has to round exactly as the
            // solver's own scaling does.
            Assert.True(expected == now, $"{constraint.GetType().Name} held {last}, then {now}, not {expected}");
            seen.Add(constraint.GetType().Name);
        }
        string[] kinds =
        [
            nameof(BallSocketJoint),
            nameof(DistanceJoint),
            nameof(NoRotationJoint),
            nameof(PointOnLineJoint),
            nameof(PointOnPlaneJoint),
            nameof(RevoluteAngularJoint),
            nameof(SwivelHingeAngularJoint),
            nameof(TwistJoint),
            nameof(DistanceLimit),
            nameof(SwingLimit),
            nameof(EllipseSwingLimit),
            nameof(LinearAxisLimit),
            nameof(RevoluteLimit),
            nameof(TwistLimit),
            nameof(AngularMotor),
            nameof(LinearAxisMotor),
            nameof(RevoluteMotor),
            nameof(TwistMotor),
            nameof(SingleEntityLinearMotor),
            nameof(SingleEntityAngularMotor),
            nameof(ContactPenetrationConstraint),
            nameof(MaximumLinearSpeedConstraint),
        ];
        // Except leaves the listed kinds that were never compared. The check runs one way: a kind
        // that was seen but is not listed does not fail it.
        Assert.Empty(kinds.Except(seen));
    }

    /// <summary>
    /// Lays the assemblies out along x. The local functions read x at the moment they are called,
    /// so x has to move on before the bodies and anchors of the next assembly are made.
    /// </summary>
    private static Space Build(Space space)
    {
        space.TimeStepSettings.TimeStepDuration = F(1.0 / 60);
        space.ForceUpdater.Gravity = V(0, -9.81, 0);
        // Its centre is at -0.5 and its height is 1, so its top lies at y 0.
        space.Add(new Box(V(0, -0.5, 0), 400, 1, 400));
        var x = 0.0;
        Box Body(double y, decimal mass = 1)
        {
            // The starting spin gives the rotational constraints something to resist from the
            // first step.
            var body = new Box(V(x, y, 0), 1, 1, 1, mass) { AngularVelocity = V(0.3, 1, 0.5) };
            space.Add(body);
            return body;
        }
        // A light body below a heavy one that hangs from the world, further along x each time.
        (Box A, Box B) Pair()
        {
            x += 4;
            // With edges of 1, the upper body ends at y 5.5 and the lower one begins at 4.5, so
            // anchors at y 5 lie midway in the gap between them.
            var (a, b) = (Body(6, 20), Body(4));
            space.Add(new BallSocketJoint(null, a, V(x, 7, 0)));
            return (a, b);
        }
        FixVector3 At(double y) => V(x, y, 0);

        var (a, b) = Pair();
        // The motor drives towards a limit it can reach: at its goal speed of 1 it would turn
        // about 0.67 in 40 steps of a sixtieth, far past 0.1. This brings about the stalled case
        // that the test allows for.
        var hinge = new RevoluteJoint(a, b, At(5), FixVector3.UnitZ);
        (hinge.Limit.IsActive, hinge.Limit.MinimumAngle, hinge.Limit.MaximumAngle) = (true, -0.1m, 0.1m);
        (hinge.Motor.IsActive, hinge.Motor.Settings.VelocityMotor.GoalVelocity) = (true, 1);
        (a, b) = Pair();
        // The same hinge without a limit, so that its motor is not stopped by one.
        var driven = new RevoluteJoint(a, b, At(5), FixVector3.UnitZ);
        (driven.Motor.IsActive, driven.Motor.Settings.VelocityMotor.GoalVelocity) = (true, 1);
        (a, b) = Pair();
        var slider = new PrismaticJoint(a, b, At(5), FixVector3.UnitY, At(4));
        (slider.Limit.IsActive, slider.Limit.Minimum, slider.Limit.Maximum) = (true, -0.1m, 0.1m);
        (slider.Motor.IsActive, slider.Motor.Settings.VelocityMotor.GoalVelocity) = (true, 1);
        (a, b) = Pair();
        var line = new LineSliderJoint(a, b, At(5), FixVector3.UnitY, At(4));
        (line.Motor.IsActive, line.Motor.Settings.VelocityMotor.GoalVelocity) = (true, 1);
        (a, b) = Pair();
        var plane = new PlaneSliderJoint(a, b, At(5), FixVector3.UnitY, FixVector3.UnitX, FixVector3.UnitZ, At(4));
        (plane.LimitX.IsActive, plane.LimitX.Minimum, plane.LimitX.Maximum) = (true, -0.01m, 0.01m);
        (a, b) = Pair();
        var swivel = new SwivelHingeJoint(a, b, At(5), FixVector3.UnitZ);
        (swivel.HingeLimit.IsActive, swivel.HingeLimit.MinimumAngle, swivel.HingeLimit.MaximumAngle) = (
            true,
            -0.1m,
            0.1m
        );
        (swivel.HingeMotor.IsActive, swivel.HingeMotor.Settings.VelocityMotor.GoalVelocity) = (true, 1);
        (a, b) = Pair();
        var universal = new UniversalJoint(a, b, At(5));
        (universal.Motor.IsActive, universal.Motor.Settings.VelocityMotor.GoalVelocity) = (true, 1);
        foreach (var item in (ISpaceObject[])[hinge, driven, slider, line, plane, swivel, universal])
            space.Add(item);
        // A bar that gravity holds at the lower bound of its hinge, with the angle zero along x.
        var bar = new Box(V(2, 0, 0), 2, 0.2m, 0.2m, 1);
        // The bar spans y from -0.1 to 0.1 and so reaches into the ground. Without this rule a
        // contact could carry it, and the limit would hold no load.
        bar.CollisionInformation.CollisionRules.Personal = CollisionRule.NoBroadPhase;
        // The anchor at x 1 is the left end of the bar, so its weight pulls on the hinge with a
        // lever arm of 1.
        var held = new RevoluteJoint(null, bar, FixVector3.UnitX, FixVector3.UnitZ);
        (held.Limit.IsActive, held.Limit.MinimumAngle, held.Limit.MaximumAngle) = (true, -0.1m, 0.1m);
        space.Add(bar);
        space.Add(held);

        (a, b) = Pair();
        space.Add(new WeldJoint(a, b));
        (a, b) = Pair();
        space.Add(new BallSocketJoint(a, b, At(5)));
        space.Add(new TwistLimit(a, b, FixVector3.UnitY, FixVector3.UnitY, -0.01m, 0.01m));
        var twist = new TwistMotor(a, b, FixVector3.UnitY, FixVector3.UnitY);
        (twist.Settings.VelocityMotor.GoalVelocity, twist.Settings.MaximumForce) = (1, 5);
        space.Add(twist);
        (a, b) = Pair();
        space.Add(new DistanceJoint(a, b, At(6), At(4)));
        // The joint above keeps the anchors at their starting distance of 2, below the minimum of
        // 2.1, so this limit stays exceeded and keeps an impulse to compare.
        space.Add(new DistanceLimit(a, b, At(6), At(4), 2.1m, 2.2m));
        // The two axes start at a right angle, about 1.57, far beyond the allowed 0.1.
        space.Add(new SwingLimit(a, b, FixVector3.UnitY, FixVector3.UnitX, 0.1m));
        space.Add(new EllipseSwingLimit(a, b, FixVector3.UnitX, 0.1m, 0.2m));
        var turning = new AngularMotor(a, b) { Settings = { Mode = MotorMode.VelocityMotor } };
        turning.Settings.VelocityMotor.GoalVelocity = V(0, 1, 0);
        space.Add(turning);

        x += 4;
        var single = Body(5);
        space.Add(new SingleEntityLinearMotor(single, single.Position + V(0, 1, 0)));
        var spinning = new SingleEntityAngularMotor(single) { Settings = { Mode = MotorMode.VelocityMotor } };
        spinning.Settings.VelocityMotor.GoalVelocity = V(1, 0, 0);
        space.Add(spinning);
        space.Add(new MaximumLinearSpeedConstraint(single, 0.5m));
        var upright = Body(5);
        space.Add(new NoRotationJoint(null, upright));
        space.Add(new PointOnPlaneJoint(null, upright, At(5), FixVector3.UnitY, At(5)));
        for (var box = 0; box < 5; box++)
        {
            x += 2;
            // Centred at 0.5, the box starts with its underside level with the top of the ground,
            // which provides the contacts.
            Body(0.5);
        }

        x += 4;
        Entity? above = null;
        for (var link = 0; link < 300; link++)
        {
            // Links are 1 high and hang from their upper ends: link 0 is centred at 99.5 and
            // anchored at 100. Links 6, 13, 20 and so on weigh 30, so light links have to carry
            // heavy ones.
            var body = new Box(V(x, 100 - link - 0.5, 0), 0.5m, 1, 0.5m, link % 7 == 6 ? 30 : 1);
            // The chain reaches down to y -200, straight through the ground, so its links must not
            // collide.
            body.CollisionInformation.CollisionRules.Personal = CollisionRule.NoBroadPhase;
            space.Add(body);
            space.Add(new BallSocketJoint(above, body, V(x, 100 - link, 0)));
            above = body;
        }
        return space;
    }

    /// <summary>Each constraint's impulse, members of groups included, as a vector of up to three rows.</summary>
    private static Dictionary<SolverUpdateable, FixVector3> Impulses(Space space)
    {
        var all = new Dictionary<SolverUpdateable, FixVector3>();
        void Add(SolverUpdateable constraint)
        {
            // Whatever matches no arm is entered as zero, which the test passes over.
            all[constraint] = constraint switch
            {
                I1DImpulseConstraint one => new(one.TotalImpulse, 0, 0),
                I2DImpulseConstraint two => new(two.TotalImpulse.x, two.TotalImpulse.y, 0),
                I3DImpulseConstraint three => three.TotalImpulse,
                ContactPenetrationConstraint contact => new(contact.NormalImpulse, 0, 0),
                _ => FixVector3.Zero,
            };
            // Groups can hold groups, hence the recursion. A member reached twice overwrites its
            // own entry instead of throwing.
            if (constraint is SolverGroup group)
            {
                foreach (var member in group.SolverUpdateables)
                    Add(member);
            }
        }
        foreach (var constraint in space.Solver.SolverUpdateables)
            Add(constraint);
        return all;
    }
}
