/*
 * Checks how cylinder and sphere characters stand, walk, jump, slide, fall and push on what
 * carries them, mostly by comparing positions and velocities with values worked out by hand. A
 * test builds a character with Person or a constructor, puts it in a space, sets a request through
 * Walk or Jump, steps and reads the body, the movement mode or the support finder. A walk request
 * stays in force over later steps, while a jump request is used up or dropped by the next one. The
 * numbers rest on a step of 0.1 s, or 1/60 s after AtSixtyHertz, gravity 24.525 and a default mass
 * of 10.
 */
using static Kelvane.Physics.Tests.Character.CharacterScenes;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Character;

public class WalkingTests
{
    /// <summary>
    /// Pairs every value of Floor with both body shapes, so a new floor kind is tested without
    /// changing the tests that use this data.
    /// </summary>
    public static TheoryData<Floor, bool> FloorsAndBodies
    {
        get
        {
            var data = new TheoryData<Floor, bool>();
            foreach (var floor in Enum.GetValues<Floor>())
            {
                data.Add(floor, false);
                data.Add(floor, true);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(FloorsAndBodies))]
    public void A_character_rests_walks_strafes_and_stops(Floor floor, bool sphere)
    {
        var character = Person(sphere);
        var body = BodyOf(character);
        var space = WithGravity(Flat(floor), character).Settled();
        AssertRestsAt(0.85, body.Position.y);
        Assert.Equal(MovementMode.Traction, character.Mode());

        // The sphere looks the other way.
        int speed = sphere ? -8 : 8;
        // Each direction is followed by a stop. The asserts start with the first step after a
        // change, so the full speed of 8, or a standstill, has to be reached within 0.1 s.
        foreach (var (x, y) in new[] { (0, 1), (0, 0), (1, 0), (0, 0) })
        {
            character.Walk(new FixVector2(x, y));
            for (int i = 0; i < 10; i++)
            {
                space.Step();
                // The vertical part is dropped because the height is checked on its own in the
                // next line.
                AssertNear(V(x * speed, 0, y * speed), body.LinearVelocity with { y = 0 }, 0.02);
                AssertRestsAt(0.85, body.Position.y);
            }
        }
    }

    [Theory]
    [MemberData(nameof(FloorsAndBodies))]
    public void A_jump_follows_gravity_and_cannot_be_repeated_in_the_air(Floor floor, bool sphere)
    {
        var character = Person(sphere);
        var body = BodyOf(character);
        var space = WithGravity(Flat(floor), character).Settled();
        // Keeps the body awake, so the heights below are not cut short by sleep.
        body.ActivityInformation.IsAlwaysActive = true;
        var rest = body.Position.y;
        // Take-off is at 4.5, and gravity takes 2.4525 from it in every later step: 4.5 * 0.1 =
        // 0.45, then 0.45 + 2.0475 * 0.1 = 0.65475, then -0.0405 and -0.28575. A second jump in
        // the air would break this series.
        foreach (double height in new[] { 0.45, 0.65475, 0.61425, 0.3285 })
        {
            character.Jump();
            space.Step();
            AssertNear(height, body.Position.y - rest, 0.001);
            Assert.Equal(MovementMode.Floating, character.Mode());
            // The request is cleared even in the air, so it can't wait there and fire on landing.
            Assert.False(character.TryToJump);
        }
        space.Step(50);
        AssertRestsAt(0.85, body.Position.y);
        Assert.Equal(MovementMode.Traction, character.Mode());
    }

    /// <summary>
    /// A contact needs overlap: a body that only touches the floor has none, and a character without support drops a
    /// jump request.
    /// </summary>
    [Theory]
    [InlineData(0.85, false)]
    [InlineData(0.845, true)]
    public void A_character_whose_feet_only_touch_the_floor_stands_from_its_second_step(double y, bool firstStep)
    {
        // The second character stands 10 away so that the two can't touch. One shows the support
        // and the other what becomes of a jump at the same height.
        var (standing, jumping) = (Person(y), new CharacterController(V(10, y, 0)));
        var space = WithGravity(Ground(), standing, jumping).AtSixtyHertz();
        jumping.Jump();
        space.Step();
        Assert.Equal(firstStep, standing.SupportFinder.HasSupport);
        // A dropped jump leaves only falling, so an upward speed above 1 shows that the jump took
        // place.
        Assert.Equal(firstStep, jumping.Body.LinearVelocity.y > 1);
        Assert.False(jumping.TryToJump);

        space.Step();
        // In the first step gravity lowers the body by 24.525 / 3600, about 0.007, which gives the
        // overlap that was missing.
        Assert.True(standing.SupportFinder.HasSupport);
        Assert.Equal(MovementMode.Traction, standing.Mode());
    }

    [Fact]
    public void The_traction_force_limits_acceleration_and_the_acceleration_force_does_not_limit_stopping()
    {
        var character = Person();
        var space = WithGround(character).AtSixtyHertz().Settled(30);
        character.Walk(Ahead);
        // Each step adds 1.667, which is a force of 1000 on a mass of 10 for 1/60 s. The fifth
        // would give 8.33 and is held at the walking speed of 8.
        foreach (double speed in new[] { 1.667, 3.333, 5, 6.667, 8, 8 })
        {
            space.Step();
            AssertNear(speed, character.Body.LinearVelocity.z, 0.01);
        }

        character.HorizontalMotionConstraint.MaximumAccelerationForce = 60;
        character.Walk(default);
        // With a force of 60, five steps could take away only 0.5. Stopping from 8 needs nearly
        // the full traction force, whose five steps allow 8.33.
        space.Step(5);
        AssertNear(0, character.Body.LinearVelocity.z, 0.01);
        character.Walk(Ahead);
        space.Step(10);
        // Here the limit does apply: 60 / 10 * 10 / 60 = 1.
        AssertNear(1, character.Body.LinearVelocity.z, 0.01);
    }

    /// <summary>
    /// In the first two rows the force could give far more than 8 in one step, so the walking speed
    /// decides. In the last, 70,000 / 7,000 * 0.1 = 1 stays below it. A wrapped product would show
    /// up as a wrong speed or sign.
    /// </summary>
    [Theory]
    [InlineData(10, 470_000, 8)]
    [InlineData(10, int.MaxValue, 8)]
    [InlineData(7_000, 70_000, 1)]
    public void Huge_forces_and_impulses_do_not_wrap(int mass, int force, int speed)
    {
        var character = new CharacterController(V(0, 0.845, 0), mass: mass, tractionForce: force);
        var space = WithGround(character).Settled();
        character.Walk(Ahead);
        space.Step();
        AssertNear(speed, character.Body.LinearVelocity.z, 0.01);
    }

    /// <summary>
    /// One step in the air adds up to 2.5 along the wanted direction, but not beyond a speed of 1:
    /// -8 becomes -5.5, and 0 becomes 1 rather than 2.5. A character already at 8 is not slowed.
    /// </summary>
    [Theory]
    [InlineData(8, 8)]
    [InlineData(0, 1)]
    [InlineData(-8, -5.5)]
    public void In_the_air_a_character_only_gains_speed_along_its_direction(int before, double after)
    {
        var character = Person(50);
        var space = WithGravity(character);
        character.Body.LinearVelocity = V(3, 0, before);
        character.Walk(Ahead);
        space.Step();
        // The sideways speed of 3 is left alone, and gravity takes its 2.4525 as usual.
        AssertNear(V(3, -2.4525, after), character.Body.LinearVelocity, 1e-4);
    }

    [Theory]
    [InlineData(false, 0.5, MovementMode.Traction)]
    [InlineData(false, 1.0, MovementMode.Sliding)]
    [InlineData(false, 1.4, MovementMode.Floating)]
    [InlineData(true, 0.5, MovementMode.Traction)]
    [InlineData(true, 1.0, MovementMode.Sliding)]
    [InlineData(true, 1.4, MovementMode.Floating)]
    public void The_slope_decides_between_standing_sliding_and_falling(bool sphere, double angle, MovementMode mode)
    {
        // Starts the body just touching the slope. A sphere's centre is 0.85 from the surface, or
        // 0.85 / cos(angle) measured straight up. A cylinder rests on its uphill rim, which lies
        // 0.6 * tan(angle) above the ground under its centre.
        var character = Person(sphere, sphere ? 0.85 / Math.Cos(angle) : 0.85 + 0.6 * Math.Tan(angle));
        var space = WithGravity(Slope(angle), character).AtSixtyHertz().Settled(40);
        var before = BodyOf(character).Position;
        space.Step(20);
        Assert.Equal(mode, character.Mode());
        var moved = (double)FixVector3.Distance(before, BodyOf(character).Position);
        // Measured over the last 20 steps only, so settling into place before them doesn't count
        // as movement.
        Assert.True(mode == MovementMode.Traction ? moved < 0.01 : moved > 1, $"Moved {moved}.");

        // A support without traction is a side contact as well.
        Assert.Equal(mode != MovementMode.Floating, character.SupportFinder.Supports.Count > 0);
        Assert.Equal(mode != MovementMode.Traction, character.SupportFinder.SideContacts.Count > 0);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Walking_follows_a_slope_at_full_speed(int x)
    {
        // Close to the resting height of 0.85 + 0.6 * tan(0.5) = 1.18 for a cylinder on this
        // slope.
        var character = Person(1.2);
        var space = WithGravity(Slope(0.5), character).AtSixtyHertz().Settled(40);
        character.Walk(new FixVector2(x, 0));
        for (int i = 0; i < 60; i++)
        {
            space.Step();
            Assert.Equal(MovementMode.Traction, character.Mode());
        }
        // The slope falls toward +X, so x = 1 walks down and x = -1 up. The speed along the
        // surface is 8 both ways, not 8 measured horizontally.
        AssertNear(V(8 * Math.Cos(0.5), -8 * Math.Sin(0.5), 0) * x, character.Body.LinearVelocity, 0.05);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 6)]
    public void A_sliding_character_jumps_along_the_normal_and_only_the_cylinder_caps_its_speed(bool sphere, int speed)
    {
        CharacterControllerBase character = sphere
            ? new SphereCharacterController(V(0, 1.6, 0), speed: 2)
            : new CharacterController(V(0, 1.8, 0), standingSpeed: 2);
        var space = WithGravity(Slope(1), character).AtSixtyHertz().Settled(60);
        // The same low speed of 2 is given to both. The cylinder's sliding target is held down to
        // it, while the sphere slides at 6 regardless.
        Assert.Equal(speed, character.HorizontalMotionConstraint.TargetSpeed);
        character.Jump();
        space.Step();

        // The step's gravity presses it into the slope, and that counts against the jump twice.
        var leaving = FixVector3.Dot(BodyOf(character).LinearVelocity, V(Math.Sin(1), Math.Cos(1), 0));
        // Only the part along the slope's normal is compared, since the character also slides
        // along the surface. The sum gives 3 - 0.8175 * 0.54 = 2.56.
        AssertNear(3 - 2 * 24.525 / 60 * Math.Cos(1), leaving, 0.05);
    }

    [Fact]
    public void Ground_found_by_a_ray_is_forgotten_once_the_character_falls()
    {
        var character = Person();
        var (floor, slope) = (Ground(), Slope(1, length: 4));
        var space = WithGravity(floor, character).AtSixtyHertz().Settled(30);
        space.Remove(floor);
        // Lowered to leave a gap under the feet, so that the slope is found by the ray before the
        // body touches it.
        slope.Position -= V(0, 0.95, 0);
        space.Add(slope);
        space.Step();
        Assert.False(character.SupportFinder.SupportRayData!.Value.HasTraction);
        Assert.Equal(MovementMode.Sliding, character.Mode());

        // The slope is only 4 long, so after 1.5 s the character has slid off its end. Both the
        // support and the ray's hit must then be empty, or the character would go on behaving as
        // if it had ground.
        space.Step(90);
        Assert.Equal(MovementMode.Floating, character.Mode());
        Assert.Null(character.SupportFinder.SupportData.SupportObject);
        Assert.Null(character.SupportFinder.SupportRayData);
    }

    [Theory]
    [InlineData(0.3, MovementMode.Traction)]
    [InlineData(0.7, MovementMode.Floating)]
    public void A_ray_ahead_finds_ground_that_the_centre_misses(double gap, MovementMode mode)
    {
        var character = new SphereCharacterController(V(0, 0.845, 0), radius: 0.85m, speed: 0)
        {
            ViewDirection = V(0, 0, 3),
        };
        var floor = Ground();
        var space = WithGravity(floor, character).AtSixtyHertz().Settled(30);
        space.Remove(floor);
        // The near edge of the box lies at z = gap and its top at -0.5, below the sphere. The
        // centre's ray passes in front of that edge, so only the ray ahead can find it, and it
        // reaches 0.3 but not 0.7.
        space.Add(new Box(V(0, -1, 5 + gap), 10, 1, 10));
        // The character's speed is 0, so the request sets a direction to look for ground in
        // without moving the body across the gap.
        character.Walk(Ahead);
        space.Step();
        Assert.Equal(mode, character.Mode());
    }

    [Fact]
    public void Flat_ground_found_ahead_does_not_replace_nearer_steep_ground_below()
    {
        var character = Person();
        var floor = Ground();
        var space = WithGravity(floor, character).AtSixtyHertz().Settled(30);
        space.Remove(floor);
        // The tilted plank is narrow along Z, within about 0.21 of its centre, and lies above the
        // flat box, whose top is at -0.7. Walking ahead offers the flat ground as an alternative,
        // and the nearer plank must still win.
        var plank = new Box(V(0, -0.35, 0), 4, 0.1m, 0.4m)
        {
            Rotation = FixQuaternion.CreateFromAxisAngle(FixVector3.UnitX, F64.C1),
        };
        space.Add(plank);
        space.Add(new Box(V(0, -1.2, 0), 10, 1, 10));
        character.Walk(Ahead);
        space.Step();
        Assert.Same(plank.CollisionInformation, character.SupportFinder.SupportRayData?.HitObject);
        Assert.Equal(MovementMode.Sliding, character.Mode());
    }

    [Fact]
    public void Ground_that_is_touched_while_leaving_it_is_not_landed_on()
    {
        // Starts 0.005 into the floor, so there is a real contact during the step. The upward
        // speed alone must keep it from being a landing.
        var character = Person(0.845);
        var space = WithGround(character);
        character.Body.LinearVelocity = V(0, 10, 0);
        space.Step();
        Assert.Equal(MovementMode.Floating, character.Mode());
        // Only gravity is taken off, 10 - 2.4525. Glue or traction would have held the character
        // back further.
        AssertNear(7.5475, character.Body.LinearVelocity.y, 1e-4);
    }

    /// <summary>
    /// In every row the outlines overlap seen from above: 1.28 is less than 0.85 + 0.6, and 1 and
    /// 1.03 are less than 0.6 + 0.6. The falling character therefore meets the other one on its way
    /// down.
    /// </summary>
    [Theory]
    [InlineData(true, 1.28, 3)]
    [InlineData(true, 1.28, 6)]
    [InlineData(false, 1, 4.25)]
    [InlineData(false, 1.03, 3)]
    public void A_character_that_grazes_another_as_it_falls_does_not_hang_in_the_air(bool sphere, double x, double y)
    {
        var falling = new CharacterController(V(x, y, 0));
        WithGround(Person(sphere), falling).Step(40);
        AssertNear(0.85, falling.Body.Position.y, 0.05);
        Assert.Equal(MovementMode.Traction, falling.Mode());
    }

    [Fact]
    public void A_character_keeps_its_spot_on_a_moving_and_turning_platform()
    {
        var (platform, character) = (Ground(10), new CharacterController(V(1, 0.845, 0)));
        var (mover, rotator) = (new EntityMover(platform), new EntityRotator(platform));
        var space = WithGravity(platform, mover, rotator, character);
        space.Step();
        Assert.True(character.SupportFinder.HasTraction);
        // The first step with traction has no anchor yet. The loop expects one from the next step
        // on.
        Assert.False(character.HorizontalMotionConstraint.HasPositionAnchor);
        for (int tick = 1; tick <= 100; tick++)
        {
            // A target that advances 0.2 per step of 0.1 s makes the platform move at 2, which the
            // last assert confirms.
            mover.TargetPosition += V(0.2, 0, 0);
            rotator.TargetOrientation = Turn(FixVector3.Up, 2 * tick);
            space.Step();
            Assert.True(character.HorizontalMotionConstraint.HasPositionAnchor);
            // The transposed rotation undoes the platform's turn, so the offset is expressed in
            // its own axes and has to stay the same. Its height is 0.85 plus the 0.5 from the
            // platform's centre to its top.
            var spot = Matrix3x3.TransformTranspose(
                character.Body.Position - platform.Position,
                platform.OrientationMatrix
            );
            AssertNear(V(1, 1.35, 0), spot, 0.05);
        }
        AssertNear(2, platform.LinearVelocity.x);
    }

    /// <summary>
    /// A shift of 0.1 is pulled back, while 0.2 is beyond the anchor's reach and stays. After a
    /// reset the character holds its new place.
    /// </summary>
    [Theory]
    [InlineData(0.1, false, 0)]
    [InlineData(0.1, true, 0.1)]
    [InlineData(0.2, false, 0.2)]
    public void A_nudged_character_returns_to_its_anchor_unless_it_is_far_or_reset(double nudge, bool reset, double end)
    {
        var character = Person();
        character.Body.ActivityInformation.IsAlwaysActive = true;
        var space = WithGround(character).Settled();
        character.Body.Position += V(nudge, 0, 0);
        if (reset)
            character.HorizontalMotionConstraint.ResetPositionAnchor();
        space.Step(60);
        AssertNear(end, character.Body.Position.x, 0.01);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_dynamic_support_receives_its_share_of_walking_and_jumping(int factor)
    {
        // The top lies at 0.005 instead of 0 so that it overlaps the feet at once. Without gravity
        // nothing else would press the two together.
        var raft = new Box(V(0, -0.495, 0), 10, 1, 10, 1000) { LinearDamping = 0, AngularDamping = 0 };
        var character = Person();
        character.JumpForceFactor = character.HorizontalMotionConstraint.SupportForceFactor = factor;
        var space = Weightless(raft, character);
        // With damping off as well, the raft's momentum comes only from the character.
        space.DeactivationManager.UseStabilization = false;
        character.Walk(Ahead);
        space.Step();
        AssertNear(8, character.HorizontalMotionConstraint.RelativeWorldVelocity.z, 0.01);
        // With a factor of 1 the raft takes the opposite of the character's momentum, and with 0
        // it takes none. The character itself moves equally well in both cases.
        AssertNear(-factor * (double)character.Body.LinearMomentum.z, raft.LinearMomentum.z, 0.01);

        character.Jump();
        space.Step();
        // A mass of 10 leaving at 4.5 carries 45.
        AssertNear(45, character.Body.LinearMomentum.y, 0.5);
        AssertNear(-45 * factor, raft.LinearMomentum.y, 0.5);
    }

    [Theory]
    [InlineData(5000, 0)]
    [InlineData(0, 3)]
    public void The_glue_holds_a_character_that_is_knocked_upward(int glue, int speed)
    {
        var character = new CharacterController(V(0, 0.845, 0), maximumGlueForce: glue);
        var space = WithGround(character).Settled();
        // Gravity takes 2.4525 during the step, which leaves 3. Glue of 5000 could remove up to
        // 5000 * 0.1 / 10 = 50 and so brings it to rest, while without glue the 3 remains.
        character.Body.LinearVelocity = V(0, 3 + 2.4525, 0);
        space.Step();
        AssertNear(speed, character.Body.LinearVelocity.y, 0.03);
    }

    [Fact]
    public void No_pair_regains_friction_from_a_new_part_or_a_new_material()
    {
        var (floor, character) = ((Entity)Flat(Floor.Compound), Person());
        var space = WithGravity(floor, character).Settled();
        character.Walk(Ahead);
        for (int i = 0; i < 10; i++)
        {
            // Ten steps at 8 cover up to 8 units of the compound floor, and the last one also
            // changes the material. Both are occasions for a pair to work out its friction anew.
            if (i == 9)
                floor.Material = new FixMaterial(1, 1, 1);
            space.Step();
            var contacts = character.Body.CollisionInformation.Pairs[0].Contacts;
            Assert.NotEmpty(contacts);
            // Movement comes from the character's own constraints, so friction in these contacts
            // has to stay zero, or it would act against them.
            Assert.All(
                contacts,
                info => Assert.Equal(default, ((StandardPairHandler)info.Pair).ContactConstraint.MaterialInteraction)
            );
        }
    }

    [Fact]
    public void A_character_turned_on_its_side_walks_on_a_wall()
    {
        // The direction is given with length 2 to show that it need not be a unit vector.
        var character = new CharacterController(V(0.845, 0, 0)) { Down = V(-2, 0, 0) };
        var space = Weightless(new Box(V(-0.5, 0, 0), 1, 100, 100), character);
        space.ForceUpdater.Gravity = V(-24, 0, 0);
        // A zero vector has no direction, so the earlier value must stay in force. If it did not,
        // the character would not stand on the wall below.
        character.Down = default;
        character.Walk(Ahead);
        space.Step(10);
        AssertNear(V(0, 0, 8), character.Body.LinearVelocity, 0.05);
        AssertRestsAt(0.85, character.Body.Position.x);
    }

    [Fact]
    public void The_spheres_down_steers_its_box_and_its_jump_but_not_its_support()
    {
        var character = new SphereCharacterController(V(0, 0.845, 0)) { Down = V(2, 0, 0) };
        character.Down = default;
        var space = WithGround(character).Settled(3);
        var box = character.Body.CollisionInformation.BoundingBox;
        // The box ends at the radius of 0.85 on one side and reaches 1 further on the side that
        // Down points to.
        AssertNear(-0.85, box.Min.x, 0.01);
        AssertNear(1.85, box.Max.x, 0.01);
        character.Jump();
        space.Step();
        // The jump goes against Down, so toward -X, although the support that allows it is the
        // floor below.
        AssertNear(-4.5, character.Body.LinearVelocity.x, 0.01);
    }

    [Fact]
    public void A_removed_character_leaves_nothing_behind_and_can_join_another_space()
    {
        var character = Person();
        character.Walk(Ahead);
        var space = WithGround(character).Settled();
        space.Remove(character);
        Assert.False(character.SupportFinder.HasSupport);
        Assert.Equal(default, character.Body.LinearVelocity);
        space.Step();
        Assert.Single(space.Entities);
        // The constraints have to leave the solver together with the body, or they would go on
        // acting on it from a space it no longer belongs to.
        Assert.Empty(space.Solver.SolverUpdateables);

        WithGround(character).Step(5);
        // Stepping the old space as well shows that it no longer affects the character, which
        // still walks at 8 from the request made before its removal.
        space.Step(5);
        AssertNear(V(0, 0, 8), character.Body.LinearVelocity, 0.05);
    }

    [Fact]
    public void A_crowd_updated_side_by_side_neither_deadlocks_nor_falls()
    {
        using var looper = new ParallelLooper();
        looper.AddThread();
        looper.AddThread();
        // Four columns and three rows, with i / 4 as whole-number division. A spacing of 1.25 is
        // just over the width of 1.2, so they start close without overlapping.
        var crowd = Enumerable
            .Range(0, 12)
            .Select(i => new CharacterController(V(i % 4 * 1.25, 0.85, i / 4 * 1.25)))
            .ToArray();
        var space = WithGround(crowd).AtSixtyHertz();
        space.ParallelLooper = looper;
        for (int tick = 0; tick < 60; tick++)
        {
            foreach (var character in crowd)
            {
                // Sends everyone toward the same point (2, 1), so that neighbours crowd together
                // and touch while they are updated in parallel.
                character.Walk(new FixVector2(2 - character.Body.Position.x, 1 - character.Body.Position.z));
                // The wanted stance switches every ten ticks, so bodies change height while in
                // contact with others.
                character.StanceManager.DesiredStance = (Stance)(tick / 10 % 2);
            }
            space.Step();
        }
        // The upper limit leaves room for one that has climbed onto a standing neighbour, 0.85 +
        // 1.7 = 2.55. Falling through the floor would break the lower one.
        Assert.All(crowd, character => Assert.InRange((double)character.Body.Position.y, 0.5, 2.6));
    }

    [Fact]
    public void Bad_settings_are_rejected_and_change_nothing()
    {
        const string Negative = "Value must be nonnegative.";
        const string Margin = "Margin must not be larger than the character's radius or height.";
        const string Epsilon = "0.0000100000761449337005615234";
        // The setters in the list act on this one character, so the asserts after the loop can
        // tell whether a refused value was stored anyway. In the second margin row 1.2 is less
        // than the radius, so there the height refuses it.
        var c = Person();
        (string Message, Action Change)[] cases =
        [
            (Margin, () => new CharacterController(default, margin: 0.7m)),
            (Margin, () => new CharacterController(default, radius: 2, margin: 1.2m)),
            ("Crouching height must be less than standing height.", () => new CharacterController(default, 2, 2)),
            ("Prone height must be less than crouching height.", () => new CharacterController(default, 2, 1, 1)),
            (Negative, () => new CharacterController(default, airForce: -1)),
            (Negative, () => new SphereCharacterController(default, speed: -1)),
            (Negative, () => c.StandingSpeed = -1),
            (Negative, () => c.JumpForceFactor = -1),
            (Negative, () => c.StepManager.MaximumStepHeight = -1),
            (Negative, () => c.VerticalMotionConstraint.MaximumGlueForce = -1),
            (Negative, () => c.HorizontalMotionConstraint.SupportForceFactor = -1),
            ("Radius must be positive.", () => c.BodyRadius = 0),
            ("Collision margin must be positive.", () => c.CollisionMargin = 0),
            (
                "Standing height must be positive and greater than the crouching height.",
                () => c.StanceManager.StandingHeight = 1
            ),
            (
                "Crouching height must be positive and less than the standing height.",
                () => c.StanceManager.CrouchingHeight = 2
            ),
            (
                "Prone height must be positive and less than the crouching height.",
                () => c.StanceManager.ProneHeight = 2
            ),
            (
                $"Traction threshold values must range from {Epsilon} to 1, inclusive.",
                () => c.ContactCategorizer.MaximumTractionSlope = 2
            ),
            (
                $"Support threshold values must range from {Epsilon} to 1, inclusive.",
                () => c.ContactCategorizer.SupportThreshold = 2
            ),
            (
                $"Head threshold values must range from -1 to -{Epsilon}, inclusive.",
                () => c.ContactCategorizer.HeadThreshold = 0
            ),
        ];
        foreach (var (message, change) in cases)
            AssertRejected<ArgumentException>(message, change);
        Assert.Equal(8, c.StandingSpeed);
        AssertNear(0.6, c.BodyRadius);
        AssertNear(0.8, c.ContactCategorizer.MaximumTractionSlope, 1e-4);

        // Not everything unsuitable throws: a negative height here becomes 0, and a zero view
        // direction is taken without an error.
        c.SupportFinder.MaximumAssistedDownStepHeight = -2;
        Assert.Equal(0, c.SupportFinder.MaximumAssistedDownStepHeight);
        c.ViewDirection = default;
        Assert.Equal(FixVector3.Left, c.ViewDirection);
        // A margin just under the default radius of 0.6 is still accepted, which marks the other
        // side of the limit tested above.
        AssertNear(0.55, new CharacterController(default, margin: 0.55m).CollisionMargin);
    }
}
