/*
 * Checks which bodies a force field pushes and when, through a Wind field in small weightless
 * spaces. One step of Wind adds 0.5 to the z speed of a body it reaches, so the speed tells how
 * many steps pushed it. The field's shape picks the bodies, and a shape belongs to one field at a
 * time. Two tests also follow the parallel looper from the space to the field.
 */
using static Kelvane.Physics.Tests.Character.CharacterScenes;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Character;

public class ForceFieldTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("volume")]
    [InlineData("infinite")]
    public void A_field_pushes_the_dynamic_bodies_inside_it(string kind)
    {
        var volume = new DetectorVolume(new TriangleMesh(new StaticMeshData(CubeVertices(20), CubeIndices)));
        ForceFieldShape shape = kind switch
        {
            "box" => new BoundingBoxForceFieldShape(new(V(-10, -10, -10), V(10, 10, 10))),
            "sphere" => new BoundingSphereForceFieldShape(new(default, 10)),
            "volume" => new VolumeForceFieldShape(volume),
            _ => new InfiniteForceFieldShape(),
        };
        var (inside, outside, kinematic) = (Ball(0), Ball(30), new Box(V(5, 0, 0), 1, 1, 1));
        var space = Weightless(volume, inside, outside, kinematic).Settled(1);
        // The wind is added only after the first step, so just ten steps push: 10 * 0.5 = 5. The
        // comparison is exact, hence no stabilization here and no damping in Ball.
        space.DeactivationManager.UseStabilization = false;
        var wind = new Wind(shape);
        space.Add(wind);
        space.Step(10);
        Assert.Equal(V(0, 0, 5), inside.LinearVelocity);
        Assert.Equal(kind == "infinite" ? 5 : 0, outside.LinearVelocity.z);
        Assert.Equal(default, kinematic.LinearVelocity);
        // Preparation runs once a step, whatever the number of bodies.
        Assert.Equal(10, wind.Preparations);
    }

    [Fact]
    public void A_volume_lists_bodies_as_they_arrive_and_skips_those_that_are_only_near()
    {
        var volume = new DetectorVolume(new TriangleMesh(new StaticMeshData(CubeVertices(20), CubeIndices)));
        var shape = new VolumeForceFieldShape(volume);
        // The last ball's bounding box starts at 9.9 and overlaps the cube, which ends at 10, but
        // its centre is 0.9 * sqrt(2), about 1.27, from the cube's edge and its radius is 1. So it
        // is listed as possibly affected yet not pushed.
        Sphere[] balls = [Ball(0), Ball(3), new(V(10.9, 10.9, 0), 1, 2)];
        var space = Weightless(volume, new Wind(shape), balls[0]).Settled(1);
        space.Add(balls[1]);
        space.Step();
        space.Remove(balls[0]);
        space.Step();
        space.Add(balls[2]);
        space.Step(2);
        Assert.Equal(balls[1..], shape.GetPossiblyAffectedEntities());
        Assert.Equal(default, balls[2].LinearVelocity);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0.5)]
    public void A_sleeping_body_moves_only_if_the_field_wakes_it(bool wake, double speed)
    {
        var ball = Ball(0);
        // Forty quiet steps put the ball to sleep. A field that wakes it also pushes it in the
        // same step.
        var space = Weightless(ball).Settled(40);
        space.Add(new Wind(new InfiniteForceFieldShape()) { ForceWakeUp = wake });
        space.Step();
        Assert.Equal((wake, F(speed)), (ball.ActivityInformation.IsActive, ball.LinearVelocity.z));
    }

    [Fact]
    public void A_field_moved_to_another_space_pushes_only_there_and_uses_its_looper()
    {
        using var looper = new ParallelLooper();
        looper.AddThread();
        looper.AddThread();
        var (wind, old) = (new Wind(new InfiniteForceFieldShape()), Ball(0));
        // The old ball gets one push here and keeps that speed, as its space is not stepped again.
        Weightless(old, wind).Settled(1).Remove(wind);

        var balls = Enumerable.Range(0, 20).Select(i => Ball(3 * i)).ToArray();
        var space = Weightless(balls);
        space.ParallelLooper = looper;
        space.Add(wind);
        space.Step();
        Assert.Same(looper, wind.ParallelLooper);
        Assert.All(balls.Append(old), ball => Assert.Equal(F(0.5), ball.LinearVelocity.z));
    }

    [Fact]
    public void A_looper_given_to_the_space_later_reaches_its_buffers_fields_and_volumes()
    {
        using var looper = new ParallelLooper();
        looper.AddThread();
        looper.AddThread();
        var wind = new Wind(new InfiniteForceFieldShape());
        var water = new FluidVolume(
            V(0, 1, 0),
            -10,
            [
                [V(-50, 0, -50), V(50, 0, -50), V(0, 0, 50)],
            ],
            10,
            1,
            0,
            0
        );
        var balls = Enumerable.Range(0, 40).Select(i => Ball(3 * i)).ToArray();
        var space = Weightless([wind, water, .. balls]);
        space.BufferedStates.Enabled = true;

        // Everything is in the space already, so the setter must pass the looper on. One and a
        // half steps of time run one step, hence the speed of 0.5, and leave half a step over for
        // the interpolated states.
        space.ParallelLooper = looper;
        space.Update(Scenes.GameStep * 3 / 2);
        Assert.All(
            [
                space.BufferedStates.ReadBuffers.ParallelLooper,
                space.BufferedStates.InterpolatedStates.ParallelLooper,
                wind.ParallelLooper,
                water.ParallelLooper,
            ],
            used => Assert.Same(looper, used)
        );
        Assert.All(balls, ball => Assert.Equal(F(0.5), ball.LinearVelocity.z));

        space.ParallelLooper = null;
        Assert.Null(wind.ParallelLooper);
        Assert.Null(water.ParallelLooper);
        Assert.Null(space.BufferedStates.ReadBuffers.ParallelLooper);
    }

    [Fact]
    public void A_shape_serves_one_field_and_a_field_without_one_does_nothing()
    {
        var (shape, ball) = (new InfiniteForceFieldShape(), Ball(0));
        var wind = new Wind(shape);
        AssertRejected<ArgumentException>(
            "The force field shape already belongs to another force field.",
            () => new Wind(shape)
        );
        // Taking the shape off leaves it free for the new field below.
        wind.Shape = null;
        Weightless(ball, wind).Step();
        Assert.Equal(default, ball.LinearVelocity);
        // Arguments are evaluated from left to right, so the new field has taken the shape before
        // the shape is asked for its field.
        Assert.Same(new Wind(shape), shape.ForceField);
    }

    private static Sphere Ball(int x) => new(V(x, 0, 0), 1, 2) { LinearDamping = 0 };
}
