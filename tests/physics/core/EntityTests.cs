/*
 * Checks how one body behaves when a space steps it: free fall, damping, stabilisation, gravity,
 * inertia, changes of mass, impulses and swept motion against a wall. A test builds its bodies,
 * puts them into a space through Weightless or SteppedBy, steps it and compares the result with
 * numbers worked out beforehand. The swept tests share BallAndWall, where one step carries the
 * ball right past the wall. Raw values pin the fixed-point arithmetic to the last bit, while
 * results compared as doubles get a tolerance.
 */
using static Kelvane.Physics.Tests.Core.Fixtures;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core;

public class EntityTests
{
    [Fact]
    public void A_box_falls_by_the_worked_raw_values()
    {
        var box = new Box(new FixVector3(0, 100, 0), 1, 1, 1, 1);
        var space = Weightless(box);
        space.ForceUpdater.Gravity = new FixVector3(0, Fix64.FromRaw(-105334079488), 0);

        // A raw value is the number times 2^32, so gravity is −24.525 here and the height starts
        // at 429496729600. A step of 0.1 gives −2.4525, damping by 0.97^0.1 leaves about −2.445,
        // and the box then moves by that new velocity times 0.1. Another order or rounding of
        // these operations changes the last digits.
        space.Update();
        Assert.Equal((-10501372995, 428446592284), (box.LinearVelocity.y.RawValue, box.Position.y.RawValue));
        space.Step(9);
        Assert.Equal((-103588128167, 372262957314), (box.LinearVelocity.y.RawValue, box.Position.y.RawValue));
    }

    [Fact]
    public void Damping_follows_every_change_of_amount_boost_and_step()
    {
        var box = new Box(FixVector3.Zero, 1, 1, 1, 1);
        var space = Weightless(box);
        // Resets both velocities to 1 along x and steps once, so the speed that is left is the
        // damping factor itself.
        double LinearFactor()
        {
            (box.LinearVelocity, box.AngularVelocity) = (FixVector3.Right, FixVector3.Right);
            space.Update();
            return (double)box.LinearVelocity.x;
        }

        LinearFactor();
        // Damping of 0.03 and 0.15 over a step of 0.1 leaves 0.97^0.1 ≈ 0.99696 and 0.85^0.1 ≈
        // 0.98388, here times 2^32.
        Assert.Equal((4281905070, 4225730089), (box.LinearVelocity.x.RawValue, box.AngularVelocity.x.RawValue));
        // A factor kept from the old step length would still give 0.99696 instead of 0.97.
        space.TimeStepSettings.TimeStepDuration = 1;
        Assert.Equal(0.97, LinearFactor(), 1e-6);
        // Two boosts of 0.5 join to 1 − 0.5 × 0.5 = 0.75 of what the base damping leaves: 0.03 +
        // 0.97 × 0.75 = 0.7575. The call after that gives 0.97 again, because a boost lasts for
        // one step.
        box.ModifyLinearDamping(0.5m);
        box.ModifyLinearDamping(0.5m);
        Assert.Equal(1 - 0.7575, LinearFactor(), 1e-6);
        Assert.Equal(0.97, LinearFactor(), 1e-6);
        // Amounts outside 0 to 1 act as the nearer limit: 1.5 stops the body and −1 leaves its
        // speed alone.
        box.LinearDamping = 1.5m;
        Assert.Equal(0, LinearFactor());
        box.LinearDamping = -1;
        Assert.Equal(1, LinearFactor());
    }

    /// <summary>
    /// The square of 50000 is 2.5 × 10⁹, beyond 2^31, so a check of the squared speed alone would
    /// take the fastest body for a slow one.
    /// </summary>
    [Theory]
    [InlineData(0.13, true, 0.13 * 0.25)] // The boost is 1 − 0.13 / 0.52.
    [InlineData(0.13, false, 0.13)]
    [InlineData(0.27, true, 0.27)]
    [InlineData(50000, true, 50000)] // Its square wraps to a negative number.
    public void Only_a_slow_body_is_stabilised(double speed, bool allowed, double expected)
    {
        var cube = Cube(0);
        cube.ActivityInformation.AllowStabilization = allowed;
        cube.LinearVelocity = new FixVector3((Fix64)speed, 0, 0);

        // Two steps run, yet the result holds one cut, 0.13 × 0.25 = 0.0325. A second cut at that
        // lower speed would leave only about 0.002.
        SteppedBy(1, cube).Step(2);

        Assert.Equal(expected, (double)cube.LinearVelocity.x, 1e-6);
    }

    [Fact]
    public void Personal_gravity_replaces_that_of_the_space_and_wakes_only_when_it_changes()
    {
        var cube = Cube(0);
        cube.Gravity = FixVector3.Zero;
        var space = SteppedBy(0.5m, cube);
        space.ForceUpdater.Gravity = new FixVector3(0, -10, 0);
        space.Step(10);

        // The cube fell asleep during the ten steps, since its own zero gravity kept it still.
        // Setting an equal value must not wake it.
        cube.Gravity = FixVector3.Zero;
        Assert.False(cube.ActivityInformation.IsActive);
        // A new value wakes the cube and gives 4 × 0.5 = 2. Null hands it back to the gravity of
        // the space, which adds −10 × 0.5 = −5 and makes −3.
        cube.Gravity = new FixVector3(0, 4, 0);
        space.Update();
        Assert.Equal(2, cube.LinearVelocity.y);
        cube.Gravity = null;
        space.Update();
        Assert.Equal(-3, cube.LinearVelocity.y);
    }

    [Fact]
    public void Inertia_follows_the_mass_the_shape_and_the_rotation()
    {
        var box = new Box(FixVector3.Zero, 2, 4, 6) { Mass = 12 };
        // m (h² + l²) / 12, scaled by 2.5.
        Assert.Equal(130, (double)box.LocalInertiaTensor.M11, 1e-4);
        box.Length = 2;
        Assert.Equal(50, (double)box.LocalInertiaTensor.M11, 1e-4);
        // From here on the length no longer counts but the mass still does, so the tensor doubles
        // from 50 to 100. Counting the new length would give 260.
        box.IgnoreShapeChanges = true;
        box.Length = 6;
        box.Mass = 24;
        Assert.Equal(100, (double)box.LocalInertiaTensor.M11, 1e-4);

        // A third of a turn about (1, 1, 1), given at twice unit length, takes x to y and y to z.
        box.Rotation = new FixQuaternion(1, 1, 1, 1);
        Assert.Equal(FixVector3.Up, box.OrientationMatrix.Right);
        // The local M22 is 24 × (4 + 4) / 12 × 2.5 = 40, against 100 on the other two axes, so a
        // mixed-up axis shows.
        Assert.Equal(box.LocalInertiaTensor.M22, box.InertiaTensor.M33);
        Assert.Equal(box.LocalInertiaTensorInverse.M22, box.InertiaTensorInverse.M33);
    }

    [Fact]
    public void A_body_switches_between_dynamic_and_kinematic_inside_a_space()
    {
        var cube = Cube(0);
        var rules = cube.CollisionInformation.CollisionRules;
        var space = SteppedBy(1, cube);
        space.ForceUpdater.Gravity = FixVector3.Down;
        space.Update();

        // A mass of 0 makes the cube kinematic. It keeps the velocity of −1 from the first step,
        // ignores gravity and the impulse, and moves on from −1 to −2.
        cube.Mass = 0;
        Refuses<InvalidOperationException>("Cannot use a mass of 0 for", () => cube.BecomeDynamic(0));
        cube.ApplyImpulse(FixVector3.Zero, FixVector3.One);
        space.Update();
        Assert.Equal((FixVector3.Down, (Fix64)(-2)), (cube.LinearVelocity, cube.Position.y));
        Assert.Same(CollisionRules.DefaultKinematicCollisionGroup, rules.Group);
        Assert.Null(cube.ActivityInformation.SimulationIsland);

        var custom = rules.Group = new CollisionGroup();
        // An inverse mass of 0.5 means a mass of 2 and makes the cube dynamic again, so gravity
        // takes the kept velocity from −1 to −2. The group set by hand has to survive this switch.
        cube.InverseMass = 0.5m;
        space.Update();
        Assert.Equal(((Fix64)2, (Fix64)(-2)), (cube.Mass, cube.LinearVelocity.y));
        Assert.Same(custom, rules.Group);
        Assert.NotNull(cube.ActivityInformation.SimulationIsland);
    }

    [Fact]
    public void An_off_centre_impulse_spins_the_body_the_right_way()
    {
        var body = new Entity(new SphereShape(1), 2, Matrix3x3.Identity)
        {
            Position = new FixVector3(5, 0, 0),
            LinearDamping = 0,
            AngularDamping = 0,
        };

        // The impulse acts 1 to the right of the centre, so the angular momentum is (1, 0, 0) ×
        // (0, 1, 0) = (0, 0, 1). Swapped operands would turn the sign.
        body.ApplyImpulse(new FixVector3(6, 0, 0), FixVector3.Up);
        Assert.Equal((FixVector3.Up, FixVector3.UnitZ), (body.LinearMomentum, body.AngularMomentum));

        // A hundred steps of 0.01 make one second: unit inertia turns the body by 1 radian, and a
        // mass of 2 lifts it by 1 / 2.
        SteppedBy(0.01m, body).Step(100);
        var xAxis = body.OrientationMatrix.Right;
        Assert.Equal(Math.Cos(1), (double)xAxis.x, 1e-4);
        Assert.Equal(Math.Sin(1), (double)xAxis.y, 1e-4);
        Assert.Equal(0.5, (double)body.Position.y, 1e-6);
    }

    // Both cores are swept. The wall's, of radius 0.8 × 0.05, meets the ball first: at 5 − 0.04 − 0.5.
    [Theory]
    [InlineData(PositionUpdateMode.Discrete, PositionUpdateMode.Discrete, 10)]
    [InlineData(PositionUpdateMode.Passive, PositionUpdateMode.Discrete, 10)]
    [InlineData(PositionUpdateMode.Passive, PositionUpdateMode.Continuous, 4.46)]
    [InlineData(PositionUpdateMode.Continuous, PositionUpdateMode.Discrete, 4.46)]
    public void A_fast_ball_stops_at_a_thin_wall_only_if_the_pair_is_swept(
        PositionUpdateMode ballMode,
        PositionUpdateMode wallMode,
        double x
    )
    {
        var (space, ball, wall) = BallAndWall();
        (ball.PositionUpdateMode, wall.PositionUpdateMode) = (ballMode, wallMode);
        var moves = 0;
        ball.PositionUpdated += _ => moves++;

        space.Update();

        Assert.Equal(x, (double)ball.Position.x, 0.01);
        // Sweeping shortens the move but leaves the velocity at 100, and the handler runs once
        // whether or not the ball was stopped.
        Assert.Equal(((Fix64)100, 1), (ball.LinearVelocity.x, moves));
    }

    [Fact]
    public void A_pair_that_is_no_longer_swept_does_not_hold_the_body_back()
    {
        var (space, ball, wall) = BallAndWall();
        ball.PositionUpdateMode = PositionUpdateMode.Continuous;
        space.Update();
        var stoppedAt = ball.Position.x;

        // The first step left a time of impact below 1 in this pair. Once the rule takes the pair
        // out of the solver, that value must not shorten the next move of 100 × 0.1 = 10.
        wall.CollisionInformation.CollisionRules.Personal = CollisionRule.NoSolver;
        space.Update();

        Assert.Equal(10, (double)(ball.Position.x - stoppedAt), 1e-6);
    }

    // A moving body's handler runs in the pass that integrates orientations, beside the continuous bodies. Whatever
    // order the looper gives that pass, the times of impact are those that the last step left, not yet forgotten.
    [Theory]
    [InlineData("none")]
    [MemberData(nameof(Loopers.EachName), MemberType = typeof(Loopers))]
    public void A_moving_body_sees_the_last_times_of_impact_on_every_looper(string looperName)
    {
        var looper = Loopers.CreateOrNone(looperName);
        try
        {
            var (space, ball, wall) = BallAndWall();
            ball.PositionUpdateMode = PositionUpdateMode.Continuous;
            // The watcher is far from the ball and the wall. It moves only so that its handler is
            // called within the step.
            var watcher = new Sphere(new FixVector3(0, 20, 0), 0.5m, 1) { LinearVelocity = FixVector3.Up };
            space.Add(watcher);
            space.Update();
            var pair = Assert.Single(ball.CollisionInformation.Pairs);
            var last = pair.TimeOfImpact;
            Assert.True(last < 1, "The first step stops the ball at the wall.");

            space.ParallelLooper = looper;
            var seen = new List<Fix64>();
            watcher.PositionUpdated += _ => seen.Add(pair.TimeOfImpact);
            space.Update();

            // A single entry with the old value means that the handler ran once, before the pair's
            // time of impact was reset or worked out anew.
            Assert.Equal([last], seen);
        }
        finally
        {
            (looper as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void The_views_of_a_body_follow_its_pairs_as_they_come_and_go()
    {
        // The top of the ground is at −0.49 and the cubes reach down to −0.5, so each overlaps it
        // by 0.01 from the first step.
        var ground = new Box(new FixVector3(0, -0.99m, 0), 20, 1, 20);
        Box[] cubes = [Cube(-3), Cube(0), Cube(3)];
        var space = Weightless([ground, .. cubes]);
        space.Update();
        Assert.Equal(3, ground.SolverUpdateables.Count());

        // Each removal moves another pair into the gap, which must then be found under its new index.
        foreach (var cube in cubes)
        {
            Assert.Contains(cube.CollisionInformation, ground.CollisionInformation.OverlappedCollidables);
            space.Remove(cube);
            space.Update();
            var left = cubes.Where(other => other.Space is not null).ToList<Entity>();
            // A removal can reorder the pairs, so they are sorted by InstanceId, which rises in
            // the order in which the cubes were built.
            Assert.Equal(left, ground.CollisionInformation.OverlappedEntities.OrderBy(other => other.InstanceId));
            Assert.Equal(left.Count, ground.SolverUpdateables.Count());
        }
    }

    /// <summary>
    /// The wall fills x from 4.95 to 5.05 and the ball goes from 0 to 10 in one step. It touches
    /// the wall neither at the start nor at the end, so only a sweep can find the hit.
    /// </summary>
    private static (Space, Entity Ball, Entity Wall) BallAndWall()
    {
        var ball = new Sphere(FixVector3.Zero, 0.5m, 1)
        {
            LinearDamping = 0,
            LinearVelocity = new FixVector3(100, 0, 0),
        };
        var wall = new Box(new FixVector3(5, 0, 0), 0.1m, 10, 10);
        return (SteppedBy(0.1m, ball, wall), ball, wall);
    }
}
