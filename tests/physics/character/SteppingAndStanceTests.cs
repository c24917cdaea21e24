/*
 * Checks how a character steps up ledges, steps down drops and changes its stance, on floors of
 * several kinds. AssertClimbs walks a character into an obstacle and judges where it ends; Take
 * asks for a stance, runs one step and returns the stance reached. Standing, the body is 1.7 high
 * and its centre rests at 0.85; crouching and prone it rests at 0.595 and 0.255, and the expected
 * heights build on these. The last tests call the query manager directly, to check how it judges
 * trial contacts against the allowed penetration.
 */
using static Kelvane.Physics.Tests.Character.CharacterScenes;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Character;

public class SteppingAndStanceTests
{
    [Theory]
    [InlineData(0.05, false, true)]
    [InlineData(0.2, false, true)]
    [InlineData(0.5, false, true)]
    [InlineData(0.8, false, true)]
    [InlineData(1.2, false, false)]
    [InlineData(0.5, true, true)]
    [InlineData(1.2, true, false)]
    public void Low_ledges_are_climbed_and_high_ones_stop_the_character(double height, bool mesh, bool climbs)
    {
        ISpaceObject ledge = mesh
            ? new StaticMesh(CubeVertices(20, height, 20), CubeIndices, new(V(1, height / 2, 12)))
            : Ledge(height);
        AssertClimbs(climbs ? height : 0, Person(), ledge);
    }

    [Fact]
    public void A_ledge_is_not_climbed_without_head_room_or_above_the_maximum_step()
    {
        // On the ledge the head would be at 0.5 + 1.7 = 2.2, above the ceiling at 2, though the
        // character fits under it on the floor.
        AssertClimbs(0, Person(), Ledge(0.5), Ceiling(2));
        var timid = Person();
        timid.StepManager.MaximumStepHeight = 0.3m;
        AssertClimbs(0, timid, Ledge(0.5));
    }

    /// <summary>
    /// Below the character's middle the maximum bounds the climb, whatever the speed and wherever the character meets
    /// the ledge: it rises by the ledge's height and the centimetre that it stood sunk into the floor.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    public void A_maximum_step_below_the_middle_is_the_highest_ledge_climbed_at_any_speed(int speed)
    {
        foreach (var (height, climbs) in new[] { (0.49, true), (0.51, false) })
        {
            // The starts differ by 5 mm, so the character meets the ledge at different moments of
            // a step. At speed 2 and sixty steps a second a step covers 33 mm, and the eight
            // starts span 35.
            for (int start = 0; start < 8; start++)
            {
                var character = new CharacterController(V(0, 0.845, -0.005 * start), standingSpeed: speed);
                character.StepManager.MaximumStepHeight = 0.5m;
                var space = WithGround(character, Ledge(height)).AtSixtyHertz().Settled(30);
                character.Walk(Ahead);
                space.Step(120);
                // The comparison binds tighter than the equality, so climbs is compared with
                // whether the centre is above 1.2. That tells the floor, about 0.85, from the
                // ledge, about 1.35.
                Assert.True(
                    climbs == (double)character.Body.Position.y > 1.2,
                    $"A ledge of {height} from {start}: {character.Body.Position}"
                );
            }
        }
    }

    [Theory]
    [InlineData(CollisionRule.NoSolver)]
    [InlineData(CollisionRule.NoNarrowPhaseUpdate)]
    public void What_the_body_passes_through_blocks_neither_steps_nor_standing_up(CollisionRule rule)
    {
        // The trigger reaches from 0.5 to 3.5 in height and from -1 to 5 in z, so it fills the
        // head room over the ledge's front.
        var (character, trigger) = (Person(), new Box(V(0, 2, 2), 6, 3, 6));
        trigger.CollisionInformation.CollisionRules.Personal = rule;
        int contacts = 0;
        trigger.CollisionInformation.Events.CreatingContact += (_, _, _, _) => contacts++;
        AssertClimbs(0.5, character, Ledge(0.5), trigger);
        character.Walk(default);
        // Back on the ledge, at 0.5 + 0.85, and inside the trigger, which the walk has left
        // behind.
        character.Body.Position = V(0, 1.35, 4);
        Assert.Equal(Stance.Crouching, Take(character, Stance.Crouching));
        Assert.Equal(Stance.Standing, Take(character, Stance.Standing));
        // NoSolver still makes contacts, which shows that the trigger was really touched; without
        // narrow phase updates there are none.
        Assert.Equal(rule == CollisionRule.NoSolver, contacts > 0);
    }

    [Fact]
    public void A_part_of_a_compound_that_the_body_ignores_does_not_block_a_step()
    {
        var character = Person();
        var stairs = new CompoundBody(
            [
                new CompoundShapeEntry(new BoxShape(20, 0.5m, 20), V(0, 0.25, 12)),
                new(new BoxShape(20, 1, 20), V(0, 2.5, 0)),
            ],
            FixVector3.Zero
        );
        // The second part is a ceiling with its underside at 2, which would leave too little head
        // room for the climb. The rule names that child alone, so the step part still holds the
        // body.
        CollisionRules.AddRule(
            character.Body,
            stairs.CollisionInformation.Children[1].CollisionInformation,
            CollisionRule.NoBroadPhase
        );
        AssertClimbs(0.5, character, stairs);
    }

    [Theory]
    [InlineData(Floor.Box)]
    [InlineData(Floor.Mesh)]
    [InlineData(Floor.Terrain)]
    public void A_short_drop_is_stepped_down_at_once_and_a_long_one_is_a_fall(Floor floor)
    {
        var character = Person();
        var space = WithGravity(Flat(floor), character).AtSixtyHertz().Settled(30);
        // Lifted by 0.5, within the step height, the body is back down after one step. Lifted by
        // 1.5, it only begins to fall.
        character.Body.Position += V(0, 0.5, 0);
        space.Step();
        AssertRestsAt(0.85, character.Body.Position.y);
        Assert.Equal(MovementMode.Traction, character.Mode());

        character.Body.Position += V(0, 1.5, 0);
        space.Step();
        AssertNear(2.35, character.Body.Position.y, 0.03);
        Assert.Equal(MovementMode.Floating, character.Mode());

        // Crouched, the box reaches down to where standing up needs room, so the support ray finds ground that lies
        // deeper than the highest step; that drop is a fall.
        space.Step(90);
        Assert.Equal(Stance.Crouching, Take(character, Stance.Crouching));
        space.Step(30);
        AssertRestsAt(0.595, character.Body.Position.y);
        // The drop of 0.45 is deeper than the new maximum of 0.3, so the body stays near 0.595 +
        // 0.45 = 1.045.
        character.StepManager.MaximumStepHeight = 0.3m;
        character.Body.Position += V(0, 0.45, 0);
        space.Step();
        AssertNear(1.045, character.Body.Position.y, 0.03);
    }

    [Fact]
    public void Stairs_are_walked_up_and_down_without_losing_the_ground()
    {
        var character = new CharacterController(V(0, 0.845, 0), standingSpeed: 4);
        // Step i has its top at 0.3 * i and its front at z = 0.5 + 1.5 * i, so the stairs start at
        // 2 and rise to 1.5, where the centre is at 2.35. Two hundred ticks at speed 4 cover 13
        // units, enough to pass the last front at 8.
        var steps = Enumerable.Range(1, 5).Select(i => new Box(V(0, 0.15 * i, 10.5 + 1.5 * i), 10, F(0.3 * i), 20));
        var space = WithGround([character, .. steps]).AtSixtyHertz().Settled(30);
        foreach (var (direction, height) in new[] { (Ahead, 2.35), (-Ahead, 0.85) })
        {
            character.Walk(direction);
            for (int i = 0; i < 200; i++)
            {
                space.Step();
                Assert.True(character.SupportFinder.HasSupport, $"In the air at {character.Body.Position}.");
            }
            AssertNear(height, character.Body.Position.y, 0.02);
        }
    }

    [Theory]
    [InlineData(Floor.Box)]
    [InlineData(Floor.Mesh)]
    [InlineData(Floor.Terrain)]
    [InlineData(Floor.Compound)]
    public void Each_stance_has_its_height_and_speed(Floor floor)
    {
        var character = Person();
        WithGravity(Flat(floor), character).Settled();
        character.Walk(Ahead);
        foreach (
            var (stance, centre, speed) in new[]
            {
                (Stance.Crouching, 0.595, 3),
                (Stance.Prone, 0.255, 1.5),
                (Stance.Standing, 0.85, 8),
            }
        )
        {
            // One step must be enough to reach both the height and the speed of the stance.
            Assert.Equal(stance, Take(character, stance));
            AssertRestsAt(centre, character.Body.Position.y);
            AssertNear(speed, character.Body.LinearVelocity.z, 0.02);
        }
    }

    /// <summary>
    /// Under 1.6 a crouching body, 1.19 high, would fit, but the prone character stays prone: it
    /// does not settle for a stance in between.
    /// </summary>
    [Theory]
    [InlineData(Stance.Crouching, 1.5, false)]
    [InlineData(Stance.Crouching, 1.5, true)]
    [InlineData(Stance.Prone, 1.6, false)]
    public void A_ceiling_silently_keeps_the_character_down_until_it_is_gone(Stance low, double height, bool compound)
    {
        var (floor, character) = (Ground(), Person());
        character.Body.ActivityInformation.IsAlwaysActive = true;
        var space = WithGravity(floor, character).AtSixtyHertz().Settled(30);
        Take(character, low);
        Entity ceiling = compound
            ? new CompoundBody(
                [new CompoundShapeEntry(new BoxShape(20, 1, 20), V(0, height + 0.5, 0))],
                FixVector3.Zero
            )
            : Ceiling(height);
        space.Add(ceiling);
        space.Step(30);

        int events = 0;
        // A compound's child has events of its own; a plain box has no child, hence the null
        // checks. The handlers are attached only now, so the pairs made when the ceiling arrived
        // do not count. Trying the taller body must not disturb the real pairs.
        var part = (ceiling as CompoundBody)?.CollisionInformation.Children[0].CollisionInformation;
        foreach (var collidable in new[] { floor.CollisionInformation, ceiling.CollisionInformation, part })
        {
            collidable?.Events.CreatingPair += (_, _, _) => events++;
            collidable?.Events.RemovingPair += (_, _) => events++;
            collidable?.Events.CollisionEnding += (_, _, _) => events++;
        }
        for (int i = 0; i < 5; i++)
            Assert.Equal(low, Take(character, Stance.Standing));
        Assert.Equal(0, events);
        // The refused position is still given out: where the centre would be when standing.
        Assert.False(character.StanceManager.UpdateStance(out var tried));
        AssertRestsAt(0.85, tried.y);

        space.Remove(ceiling);
        Assert.Equal(Stance.Standing, Take(character, Stance.Standing));
    }

    [Fact]
    public void Lying_down_in_a_hard_landing_does_not_put_the_body_under_a_mesh()
    {
        var character = Person(4);
        var space = WithGravity(Flat(Floor.Mesh), character);
        for (int i = 0; i < 20 && character.Body.Position.y > 0.85m; i++)
            space.Step();

        // The sweep stops only the core, so the body has sunk by more than half its prone height.
        Assert.InRange((double)character.Body.Position.y, 0.4, 0.55);
        // The feet are now 0.3 to 0.45 under the surface. A prone body put at their level would
        // have its centre at -0.045 or lower, beneath the mesh.
        Assert.Equal(Stance.Prone, Take(character, Stance.Prone));
        space.Step(10);
        AssertNear(0.255, character.Body.Position.y, 0.03);
    }

    [Fact]
    public void In_open_air_the_body_shrinks_and_grows_about_its_centre()
    {
        var character = Person(5);
        Weightless(character);
        foreach (var (stance, height) in new[] { (Stance.Prone, 0.51), (Stance.Standing, 1.7) })
        {
            Assert.Equal(stance, Take(character, stance));
            AssertNear(height, character.Body.Height);
            Assert.Equal(V(0, 5, 0), character.Body.Position);
        }
        // The new height applies at once, without a step, because the character is standing.
        character.StanceManager.StandingHeight = 2;
        Assert.Equal(2, character.Body.Height);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1.4)]
    public void In_the_air_the_body_grows_only_to_where_it_fits(double slope)
    {
        // The prone body is clear of the slope, but a standing one with the same centre would be 0.3 too low.
        double touching = 0.75 + 0.5 * Math.Tan(slope) + 0.1 / Math.Cos(slope);
        // Touching is the centre height at which the standing body just meets the slope: a core
        // half height of 0.75, the slope's rise over a core radius of 0.5, and a margin of 0.1
        // measured straight up. On the flat that is 0.85. The slope is added only once the body is
        // prone, as the standing one would overlap it.
        var character = Person(touching - 0.3);
        var space = Weightless(character);
        Take(character, Stance.Prone);
        space.Add(Slope(slope));
        Assert.Equal(Stance.Standing, Take(character, Stance.Standing));
        Assert.InRange((double)character.Body.Position.y, touching - 0.06, touching);
    }

    // Depths in raw steps from the allowed penetration; a support-only depth is ignored once there is traction.
    [Theory]
    [InlineData(new long[] { 0 }, new long[0], CharacterContactPositionState.Accepted, 0L)]
    [InlineData(new long[] { 1 }, new long[0], CharacterContactPositionState.TooDeep, 1L)]
    [InlineData(new long[] { -5, 0, 0 }, new long[] { 9 }, CharacterContactPositionState.Accepted, 0L)]
    [InlineData(new long[0], new long[] { 1, -3 }, CharacterContactPositionState.TooDeep, 1L)]
    [InlineData(new long[0], new long[0], CharacterContactPositionState.NoHit, null)]
    public void A_trial_is_judged_by_its_deepest_traction_or_else_support(
        long[] traction,
        long[] supportOnly,
        CharacterContactPositionState expected,
        long? deepest
    )
    {
        var allowed = CollisionDetectionSettings.AllowedPenetration.RawValue;
        var contacts = new TrialContacts();
        foreach (var steps in traction)
        {
            var contact = new CharacterContact { Contact = { PenetrationDepth = Fix64.FromRaw(allowed + steps) } };
            // Traction contacts count as support too, so they go into both lists. With traction
            // depths -5, 0, 0 and a support-only 9, the 9 is passed over and 0 wins, which is just
            // accepted; one raw step more is too deep.
            contacts.Traction.Add(contact);
            contacts.Support.Add(contact);
        }
        foreach (var steps in supportOnly)
            contacts.Support.Add(
                new CharacterContact { Contact = { PenetrationDepth = Fix64.FromRaw(allowed + steps) } }
            );

        Person()
            .QueryManager.AnalyzeSupportState(
                ref contacts.Traction,
                ref contacts.Support,
                out var state,
                out var found
            );
        contacts.Dispose();
        Assert.Equal(expected, state);
        Assert.Equal(deepest is { } d ? allowed + d : 0, found.Contact.PenetrationDepth.RawValue);
    }

    [Fact]
    public void A_query_names_the_mesh_that_it_touches()
    {
        var (mesh, character) = ((Collidable)Flat(Floor.Mesh), Person());
        WithGravity((ISpaceObject)mesh, character).Settled();
        var contacts = new TrialContacts();
        // The cylinder is 2 high, so its bottom is at 0.9 - 1 = -0.1, a depth of 0.1.
        character.QueryManager.QueryAt(
            new ConvexCollidable<CylinderShape>(new(2, 1)),
            V(0, 0.9, 0),
            ref contacts,
            false
        );
        character.QueryManager.AnalyzeSupportState(
            ref contacts.Traction,
            ref contacts.Support,
            out var state,
            out var deepest
        );
        contacts.Dispose();
        Assert.Equal(CharacterContactPositionState.TooDeep, state);
        Assert.Same(mesh, deepest.Collidable);
        AssertNear(0.1, deepest.Contact.PenetrationDepth, 0.001);
    }

    private static Box Ledge(double height) => new(V(0, height / 2, 12), 20, F(height), 20);

    /// <summary>
    /// The character must be in a space already. The stance returned can differ from the one asked
    /// for.
    /// </summary>
    private static Stance Take(CharacterController character, Stance stance)
    {
        character.StanceManager.DesiredStance = stance;
        character.Space!.Step();
        return character.StanceManager.CurrentStance;
    }

    /// <summary>Walks into a ledge that starts at z = 2. A height of zero means that it stops there.</summary>
    private static void AssertClimbs(double height, CharacterController character, params ISpaceObject[] obstacles)
    {
        var space = WithGround([character, .. obstacles]).AtSixtyHertz().Settled(30);
        character.Walk(Ahead);
        space.Step(60);
        AssertNear(0.85 + height, character.Body.Position.y, 0.02);
        // One second at speed 8 covers at most about 8, so reaching 6 means that the climb costs
        // little speed. A blocked character stops at the front less its radius: 2 - 0.6 = 1.4.
        if (height > 0)
            Assert.InRange((double)character.Body.Position.z, 6, 8.2);
        else
            AssertNear(1.4, character.Body.Position.z, 0.03);
    }
}
