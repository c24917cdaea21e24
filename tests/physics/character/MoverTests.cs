/*
 * Checks that EntityMover and EntityRotator bring a body to a target position and orientation.
 * Each works through a motor that acts on the body while both are in the space, and the entity set
 * on the mover or rotator must agree with its motor's when the space steps. The targets are either
 * set once or moved along a curve before each step.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Character;

public class MoverTests
{
    [Fact]
    public void A_kinematic_body_reaches_its_targets_in_one_step_and_then_stops()
    {
        // Turned by 90 degrees, the local offset (0, 0, 1) points along x, so the centre must go
        // to 1, not 2. A distance of 1 in a step of 0.1 is a speed of 10.
        var box = new Box(FixVector3.Zero, 1, 1, 1) { Rotation = Turn(FixVector3.Up, 90) };
        var mover = new EntityMover(box) { LocalOffset = V(0, 0, 1), TargetPosition = V(2, 0, 0) };
        var space = Weightless(box, mover).Settled(1);
        AssertNear(V(10, 0, 0), box.LinearVelocity, 1e-5);
        space.Step();
        AssertNear(V(1, 0, 0), box.Position, 1e-5);
        AssertNear(default, box.LinearVelocity);

        space.Remove(mover);
        Assert.Empty(space.Solver.SolverUpdateables);
        space.Add(new EntityRotator(box) { TargetOrientation = Turn(FixVector3.Right, 90) * box.Rotation });
        space.Step();
        AssertNear(V(Math.PI / 2 / 0.1, 0, 0), box.AngularVelocity, 1e-3);
    }

    [Theory]
    [InlineData(0, 1e-4)]
    [InlineData(5, 0.4)]
    public void A_body_follows_a_speed_controlled_curve_and_turns_to_its_target(int mass, double lag)
    {
        var curve = new FiniteDifferenceSpline3D { PostLoop = CurveEndpointBehavior.Clamp };
        curve.ControlPoints.Add(0, V(0, 0, 0));
        curve.ControlPoints.Add(1, V(2, 1, 0));
        curve.ControlPoints.Add(2, V(6, 0, 4));
        var path = new ConstantLinearSpeedCurve(2, curve, 40);
        var box = new Box(FixVector3.Zero, 1, 1, 1, mass);
        var mover = new EntityMover(box);
        var space = WithGravity(box, mover, new EntityRotator(box) { TargetOrientation = Turn(FixVector3.Up, 90) });
        // The chords between the points add up to about 7.98, so at speed 2 the path takes some 4
        // seconds, or 40 steps of 0.1. The speed is checked between starting up and stopping, and
        // the steps up to 70 show that the body stays at the end.
        for (int tick = 1; tick <= 70; tick++)
        {
            mover.TargetPosition = path.Evaluate(GameStep * tick);
            space.Step();
            AssertNear(mover.TargetPosition, box.Position, lag);
            if (tick is > 10 and < 35)
                AssertNear(2, box.LinearVelocity.Length(), 0.1);
        }
        AssertNear(V(6, 0, 4), box.Position, 0.01);
        AssertNear(FixVector3.Right, box.OrientationMatrix.Forward, 0.01);
    }

    [Fact]
    public void The_entity_can_be_changed_on_the_mover_but_not_on_its_motor()
    {
        // A failed step leaves the space refusing to step, so each case has a space of its own.
        (Space Space, Box Moved) Misled(bool moverToo, bool rotatorToo)
        {
            var (first, second) = (new Box(FixVector3.Zero, 1, 1, 1), new Box(V(5, 0, 0), 1, 1, 1));
            var (mover, rotator) = (new EntityMover(first), new EntityRotator(first));
            var space = Weightless(first, second, mover, rotator);
            // The motors now act on a body other than their owners' entity. The mover's error
            // comes first, so the rotator's shows only once the mover's entity agrees with its
            // motor.
            mover.LinearMotor.Entity = rotator.AngularMotor.Entity = second;
            if (moverToo)
                mover.Entity = second;
            if (rotatorToo)
                rotator.Entity = second;
            return (space, second);
        }

        Assert.StartsWith(
            "EntityMover's entity differs",
            Assert.Throws<InvalidOperationException>(Misled(false, false).Space.Update).Message
        );
        Assert.StartsWith(
            "EntityRotator's entity differs",
            Assert.Throws<InvalidOperationException>(Misled(true, false).Space.Update).Message
        );
        var (space, moved) = Misled(true, true);
        space.Step();
        AssertNear(default, moved.Position, 1e-5);
    }
}
