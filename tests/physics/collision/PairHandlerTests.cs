/*
 * Checks the pair handlers that join two collidables: which handler is chosen, which events it
 * raises, what it gives the solver, and how it treats materials, rules, fast bodies and detector
 * volumes. Nearly all tests place bodies with the scene helpers, step a space, and then read the
 * pairs, contacts or solver entries left behind. Event tests share a log: handlers append a word
 * as each event is raised, and the test compares the whole list, so a missing, repeated or
 * misplaced event fails. Handlers must therefore be attached before the step or query under test.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

public class PairHandlerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the log starts empty without
    /// any reset.
    /// </summary>
    private readonly List<string> log = [];

    /// <summary>
    /// Both argument orders must give the same handler type. The last row pairs two static things:
    /// no handler exists for them, so the lookup returns null and the null-conditional call
    /// compares null with null.
    /// </summary>
    [Theory]
    [InlineData(Kind.Box, Kind.Box, typeof(BoxPairHandler))]
    [InlineData(Kind.Sphere, Kind.Box, typeof(BoxSpherePairHandler))]
    [InlineData(Kind.Capsule, Kind.Box, typeof(GeneralConvexPairHandler))]
    [InlineData(Kind.Triangle, Kind.Triangle, typeof(TriangleConvexPairHandler))]
    [InlineData(Kind.Capsule, Kind.StaticMesh, typeof(StaticMeshConvexPairHandler))]
    [InlineData(Kind.Sphere, Kind.Terrain, typeof(TerrainSpherePairHandler))]
    [InlineData(Kind.Triangle, Kind.MobileMesh, typeof(MobileMeshTrianglePairHandler))]
    [InlineData(Kind.Compound, Kind.MobileMesh, typeof(CompoundMobileMeshPairHandler))]
    [InlineData(Kind.MobileMesh, Kind.StaticGroup, typeof(StaticGroupMobileMeshPairHandler))]
    [InlineData(Kind.StaticMesh, Kind.Terrain, null)]
    public void The_two_kinds_choose_the_handler_in_either_order(Kind first, Kind second, Type? handler)
    {
        Collidable a = Exhibits.CollidableOf(Exhibits.Ground(first, 2)),
            b = Exhibits.CollidableOf(Exhibits.Ground(second, 2));
        Assert.Equal(handler, NarrowPhaseHelper.GetPairHandler(a, b)?.GetType());
        Assert.Equal(handler, NarrowPhaseHelper.GetPairHandler(b, a)?.GetType());
    }

    /// <summary>
    /// The count and the comparison guard the table from two sides. A new row changes 103, and a
    /// new factory that no row points to shows up next to ConvexConvex, the single factory in All
    /// that the table does not use.
    /// </summary>
    [Fact]
    public void Every_factory_has_a_row_and_an_exhausted_one_can_refuse_to_grow()
    {
        Assert.Equal(103, NarrowPhaseHelper.CollisionManagers.Count);
        Assert.Equal(
            [NarrowPhaseHelper.Factories.ConvexConvex],
            NarrowPhaseHelper.Factories.All.Except(NarrowPhaseHelper.CollisionManagers.Values)
        );

        var factory = new NarrowPhasePairFactory<BoxPairHandler> { AllowOnDemandConstruction = false };
        // The factory is capped at one pair and may not build more on demand, so the first request
        // succeeds and the second throws.
        factory.CapCount(1);
        var pair = factory.GetNarrowPhasePair();
        Assert.Throws<InvalidOperationException>(factory.GetNarrowPhasePair);
        // A box pair handler checks the shapes it is given: the cone is not a box, so initialising
        // fails.
        Assert.Throws<ArgumentException>(() =>
            pair.Initialize(Ground().CollisionInformation, Exhibits.Body(Kind.Cone).CollisionInformation)
        );
    }

    [Fact]
    public void A_pair_raises_its_events_in_order_on_A_and_then_on_B()
    {
        // The sphere starts 0.005 into the ground, so the very first step finds a contact.
        Entity ground = Ground(),
            sphere = Exhibits.Body(Kind.Sphere, V(0, -0.005, 0));
        // The names follow the pair's own order, not the order of adding: the ground is its A
        // although the sphere goes into the space first.
        Record(ground.CollisionInformation.Events, "A");
        Record(sphere.CollisionInformation.Events, "B");
        var space = WithGravity(sphere, ground);

        space.Step();
        // The first step raises the one-time events (created, contact, initial) among the
        // recurring ones (updated, touching). The second step then shows the recurring ones alone.
        AssertRaised("created", "updated", "contact", "touching", "initial");
        Assert.Single(space.Solver.SolverUpdateables);
        space.Step();
        AssertRaised("updated", "touching");
        sphere.Position = V(0, 50, 0);
        space.Step();
        // Ending runs in reverse: contacts go first, then the collision, then the pair. No
        // "updated" appears, because the pair is taken away instead of being updated.
        AssertRaised("contact removed", "ended", "removed");
        Assert.Empty(space.Solver.SolverUpdateables);
        Assert.Empty(ground.CollisionInformation.Pairs);
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Compound)]
    [InlineData(Kind.MobileMesh)]
    public void A_query_raises_nothing_and_leaves_nothing_behind(Kind kind)
    {
        var mesh = (StaticMesh)Exhibits.Ground(Kind.StaticMesh, 10);
        var body = Exhibits.Body(kind, V(1, -0.01, 3));
        var space = Weightless(mesh, body);
        Record(mesh.Events, "mesh");
        Record(body.CollisionInformation.Events, "body");
        // The query gets a bare pair of collidables and not a handler owned by the space, so
        // whatever handler it uses must leave no trace in the mesh's pairs, the solver or the log.
        var pair = new CollidablePair(body.CollisionInformation, mesh);

        // The space is never stepped in this test, so the bounding box has to be brought up to
        // date by hand after each placement, or the query would work from an old one.
        body.CollisionInformation.UpdateBoundingBox();
        Assert.True(NarrowPhaseHelper.Intersecting(ref pair));
        body.Position += FixVector3.Up;
        body.CollisionInformation.UpdateBoundingBox();
        Assert.False(NarrowPhaseHelper.Intersecting(ref pair));
        Assert.Empty(log);
        Assert.Empty(mesh.Pairs);
        Assert.Empty(space.Solver.SolverUpdateables);
    }

    /// <summary>
    /// Once asleep, the body is no longer re-solved, yet its pair must still hold the contacts and
    /// their last impulses. The impulses are summed over all contacts because the weight is shared
    /// among them, and their number differs by shape.
    /// </summary>
    [Theory]
    [InlineData(Kind.Box, Kind.Box)]
    [InlineData(Kind.Sphere, Kind.StaticMesh)]
    [InlineData(Kind.Compound, Kind.Terrain)]
    [InlineData(Kind.MobileMesh, Kind.Box)]
    public void A_sleeping_body_keeps_its_pair_whose_impulses_carry_its_weight(Kind bodyKind, Kind groundKind)
    {
        var body = Exhibits.Body(bodyKind, V(1, 0, 3));
        var ground = Exhibits.Ground(groundKind, 10);
        var space = WithGravity(ground, body);
        space.Step(100);
        Assert.False(body.ActivityInformation.IsActive);

        var pair = (CollidablePairHandler)
            space.NarrowPhase.GetPair(body.CollisionInformation, Exhibits.CollidableOf(ground))!;
        Assert.Equal(2.4525, pair.Contacts.Sum(info => (double)info.NormalImpulse), 0.05);
        // Valid indices end at Count - 1, so reading at Count must throw.
        Assert.Throws<IndexOutOfRangeException>(() => pair.Contacts[pair.Contacts.Count]);

        // Clearing the contacts by hand must also take the pair's constraint out of the solver,
        // not just empty the list.
        pair.ClearContacts();
        Assert.Empty(pair.Contacts);
        Assert.Empty(space.Solver.SolverUpdateables);
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Sphere)]
    public void Contact_information_gives_the_friction_and_speed_of_a_slide(Kind kind)
    {
        var body = Exhibits.Body(kind, V(0, -0.005, 0));
        body.LinearVelocity = V(10, 0, 0);
        WithGround(body).Step();
        var contacts = body.CollisionInformation.Pairs[0].Contacts;
        // While sliding, friction reaches its limit, so friction over normal impulse gives the
        // blended coefficient: 0.8 × 0.8 = 0.64. The absolute value is taken because the sign of a
        // friction impulse depends on its direction.
        Assert.Equal(
            0.64,
            contacts.Sum(info => Math.Abs((double)info.FrictionImpulse))
                / contacts.Sum(info => (double)info.NormalImpulse),
            0.01
        );
        // The relative velocity is that of A against B, so its sign is flipped when the body is B.
        // It has to be below the initial 10, because friction has already acted for one step.
        Assert.InRange((double)contacts[0].RelativeVelocity.x * (contacts[0].Pair.EntityA == body ? 1 : -1), 6, 9);
    }

    /// <summary>
    /// Both rules stop the pair from holding the body up, but neither removes the pair. NoSolver
    /// still finds contacts and keeps them from the solver; NoNarrowPhaseUpdate leaves the pair as
    /// it was.
    /// </summary>
    [Theory]
    [InlineData(Kind.Box, CollisionRule.NoSolver)]
    [InlineData(Kind.Compound, CollisionRule.NoSolver)]
    [InlineData(Kind.MobileMesh, CollisionRule.NoSolver)]
    [InlineData(Kind.Box, CollisionRule.NoNarrowPhaseUpdate)]
    [InlineData(Kind.Compound, CollisionRule.NoNarrowPhaseUpdate)]
    public void A_resting_body_falls_once_its_pair_is_not_solved(Kind kind, CollisionRule rule)
    {
        var body = Exhibits.Body(kind, V(1, 0, 3));
        var space = WithGravity(Exhibits.Ground(Kind.StaticMesh, 10), body);
        space.Step(10);
        body.CollisionInformation.CollisionRules.Personal = rule;
        space.Step();
        // This is checked one step after the rule is set, while the body is still near the ground.
        // Later it has fallen away and the contacts could be gone for that reason alone.
        Assert.NotEmpty(body.CollisionInformation.Pairs[0].Contacts);
        space.Step(5);
        Assert.True(body.Position.y < -2);
    }

    [Theory]
    [InlineData(Kind.Box, Kind.StaticMesh)]
    [InlineData(Kind.Box, Kind.StaticGroup)]
    [InlineData(Kind.Compound, Kind.InstancedMesh)]
    [InlineData(Kind.Compound, Kind.StaticGroup)]
    [InlineData(Kind.MobileMesh, Kind.Terrain)]
    [InlineData(Kind.MobileMesh, Kind.StaticGroup)]
    public void The_ground_s_material_stays_in_the_blend_when_the_body_s_changes(Kind bodyKind, Kind groundKind)
    {
        var body = Exhibits.Body(bodyKind, V(1, 0, 3));
        var ground = (StaticCollidable)Exhibits.Ground(groundKind, 10);
        RawList<Collidable> surfaces = [ground];
        // Bodies touch the members of a group, so the material has to be set on each leaf. The
        // list is cleared first, since the group itself is not one of those surfaces.
        if (ground is StaticGroup group)
        {
            surfaces.Clear();
            group.Shape.CollidableTree.CollectLeaves(surfaces);
        }
        foreach (var surface in surfaces)
            ((StaticCollidable)surface).Material = new(1, F(0.5), 0);
        WithGravity(ground, body).Step(5);

        // Kinetic friction is blended by multiplying: the body's 0.8 times the ground's 0.5 is
        // 0.4, and after the change 0.6 × 0.5 = 0.3. No step runs between the change and the
        // second reading, so the change has to reach existing pairs at once. Had the ground's own
        // value been lost for its default, the result would be 0.48.
        Assert.Equal([0.4], KineticFrictions(body));
        body.Material.KineticFriction = F(0.6);
        Assert.Equal([0.3], KineticFrictions(body));
    }

    /// <summary>
    /// Three unit cubes stand at x = -2, 0 and 2, and the last is wrapped in a compound of its own,
    /// so its material has to pass through one more level. The middle cube's rule forbids a pair,
    /// so its friction of 1 must not appear in the results.
    /// </summary>
    [Fact]
    public void A_child_keeps_its_own_material_and_rules_even_when_it_is_a_compound_itself()
    {
        CompoundShapeEntry Cube(double x) => new(new BoxShape(1, 1, 1), V(x, 0, 0));
        List<CompoundChildData> children =
        [
            new() { Entry = Cube(-2), Material = new(1, F(0.25), 0) },
            new()
            {
                Entry = Cube(0),
                Material = new(1, 1, 0),
                CollisionRules = new() { Personal = CollisionRule.NoNarrowPhasePair },
            },
            new() { Entry = new(new CompoundShape([Cube(0)]), V(2, 0, 0)), Material = new(1, F(0.5), 0) },
        ];
        // The cubes are 1 high, so a centre at 0.495 puts their undersides 0.005 into the ground.
        var body = new CompoundBody(children, 1, default) { Position = V(0, 0.495, 0) };
        var space = WithGround(body);
        space.Step(3);

        // With the ground at 0.8, the outer cubes give 0.25 × 0.8 = 0.2 and 0.5 × 0.8 = 0.4; the
        // middle one would have added 0.8. Lowering the ground to 0.4 halves both values.
        Assert.Equal([0.2, 0.4], KineticFrictions(body));
        space.Entities[0].Material.KineticFriction = F(0.4);
        Assert.Equal([0.1, 0.2], KineticFrictions(body));
    }

    [Fact]
    public void Sub_pairs_are_ordered_by_slot_and_the_last_freed_slot_is_taken_first()
    {
        List<char> retired = [];
        var map = new SubPairMap<char, NarrowPhasePair>((key, _) => retired.Add(key));
        // One round of use: every key still wanted is marked, missing ones are added already
        // marked, and the sweep retires those left unmarked. The query is lazy, so each key is
        // marked and, if need be, added before the next one is looked at.
        void Update(string keys)
        {
            foreach (char key in keys.Where(key => map.Mark(key) == null))
                map.AddMarked(key, new SpherePairHandler());
            map.Sweep();
        }

        Update("abcd");
        // Slots 0 to 3 hold a, b, c, d. This round frees slot 0 (a) and then slot 2 (c). In the
        // next, e takes slot 2, f takes slot 0 and g opens slot 4, so reading by slot gives f, b,
        // e, d, g.
        Update("db");
        Update("efgbd");
        Assert.Equal("fbedg", string.Concat(map.Keys));
        // Clearing retires the remaining keys in slot order and also forgets the freed slots. If
        // these were still reused last first, x and y would come out reversed.
        map.Clear();
        Update("xy");
        Assert.Equal("xy", string.Concat(map.Keys));
        Assert.Equal("acfbedg", string.Concat(retired));
    }

    [Theory]
    [MemberData(nameof(RestingTests.Grounds), MemberType = typeof(RestingTests))]
    public void A_fast_continuous_body_stops_at_any_ground(Kind groundKind)
    {
        foreach (var bodyKind in (Kind[])[Kind.Sphere, Kind.Box, Kind.Compound])
        {
            // Round grounds are hit straight above their centre, since off to the side the surface
            // curves away. The others are hit on two opposite sides, so that more than one part of
            // the ground is tried.
            foreach (int side in groundKind is Kind.Sphere or Kind.Capsule ? [0] : (int[])[-1, 1])
            {
                var body = Exhibits.Body(bodyKind, V(1.7 * side, 5, 0.6 * side));
                (body.PositionUpdateMode, body.LinearVelocity) = (PositionUpdateMode.Continuous, V(0, -100, 0));
                Weightless(Exhibits.Ground(groundKind, 10), body).Step();
                Assert.True((double)body.Position.y is > 0.1 and < 0.55, $"{bodyKind} ended at {body.Position}");
            }
        }
    }

    /// <summary>
    /// The sphere's underside is 0.15 above the ground, and at speed 50 it covers its own width of
    /// 0.1 in 0.002 seconds, so it could pass through between two steps.
    /// </summary>
    [Fact]
    public void A_thin_fast_body_is_stopped_by_a_very_wide_triangle()
    {
        // It starts clear of the ground, but within the tolerance that a plain cast has at this width.
        var body = new Sphere(V(100, 0.2, 30), F(0.05), 1);
        (body.PositionUpdateMode, body.LinearVelocity) = (PositionUpdateMode.Continuous, V(0, -50, 0));
        WithGravity(Exhibits.Ground(Kind.StaticMesh, 1000), body).Step(20);
        AssertNear(0, Exhibits.Extent(body).Min.y, 0.05);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(180, false)]
    public void A_fast_body_is_stopped_only_by_the_front_of_a_one_sided_surface(int roll, bool stopped)
    {
        var turn = Turn(FixVector3.UnitZ, roll);
        var (vertices, indices) = Quad(10);
        // Both surfaces are wound with the front upwards at roll 0. The triangle's corners average
        // to the origin, so a roll of 180 turns it over in place and the sphere at x = 1 still
        // meets it.
        ISpaceObject[] surfaces =
        [
            new Triangle(V(-5, 0, -3), V(0, 0, 6), V(5, 0, -3))
            {
                Sidedness = TriangleSidedness.Clockwise,
                Rotation = turn,
            },
            new StaticMesh(vertices, indices, new(turn, default(FixVector3)))
            {
                Sidedness = TriangleSidedness.Clockwise,
            },
        ];
        foreach (var surface in surfaces)
        {
            var sphere = new Sphere(V(1, 5, 0), F(0.5), 1)
            {
                PositionUpdateMode = PositionUpdateMode.Continuous,
                LinearVelocity = V(0, -100, 0),
            };
            Weightless(surface, sphere).Step();
            Assert.Equal(stopped, sphere.Position.y > 0);
        }
    }

    [Theory]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Compound)]
    [InlineData(Kind.MobileMesh)]
    public void A_body_crossing_a_detector_raises_its_four_events_once(Kind kind)
    {
        var volume = new DetectorVolume(new(new StaticMeshData(CubeVertices(4), CubeIndices)));
        volume.EntityBeganTouching += (_, _) => log.Add("touch");
        // The pair's Containing flag must already be true when the event is raised; otherwise "?"
        // is logged and the comparison below fails.
        volume.VolumeBeganContainingEntity += (_, entity) => log.Add(volume.Pairs[entity].Containing ? "inside" : "?");
        volume.VolumeStoppedContainingEntity += (_, _) => log.Add("leaving");
        volume.EntityStoppedTouching += (_, _) => log.Add("gone");
        // The cube reaches 2 from its centre, so the body starts outside at x = -4, passes through
        // and leaves on the far side. Without damping it keeps its speed all the way.
        var body = Exhibits.Body(kind, V(-4, -0.2, 0.1));
        (body.LinearVelocity, body.LinearDamping) = (V(2, 0, 0), 0);
        Weightless(volume, body).Step(40);
        Assert.Equal(["touch", "inside", "leaving", "gone"], log);
        Assert.Empty(volume.Pairs);
    }

    /// <summary>
    /// The detector of 1 × 2 × 3 lies wholly inside the cube of 10, so the surfaces do not meet.
    /// Only a solid mesh has an interior that can touch it. Containing stays false, for it asks
    /// whether the volume holds the mesh, not the reverse.
    /// </summary>
    [Theory]
    [InlineData(MobileMeshSolidity.Solid, true)]
    [InlineData(MobileMeshSolidity.DoubleSided, false)]
    public void A_mesh_that_swallows_a_detector_touches_it_if_it_is_solid(MobileMeshSolidity solidity, bool touching)
    {
        var volume = new DetectorVolume(new(new StaticMeshData(CubeVertices(1, 2, 3), CubeIndices)));
        var mesh = new MobileMesh(CubeVertices(10), CubeIndices, AffineTransform.Identity, solidity, 1);
        Weightless(volume, mesh).Step();
        Assert.Equal((touching, false), (volume.Pairs[mesh].Touching, volume.Pairs[mesh].Containing));
    }

    [Fact]
    public void A_group_s_contacts_can_be_read_while_they_are_being_removed()
    {
        var body = Exhibits.Body(Kind.Compound, V(0, -0.005, 0));
        var remaining = new List<int>();
        // The contacts are enumerated, not just counted, so that walking the list is tested in the
        // middle of a removal. The first reading is 7 of 8: a contact has already left the list
        // when its event is raised.
        body.CollisionInformation.Events.RemovingContact += (_, _, pair, _) =>
            remaining.Add(pair.Contacts.ToList().Count);
        var space = WithGround(body);
        space.Step();
        space.Remove(body);
        space.Step();
        Assert.Equal([7, 6, 5, 4, 3, 2, 1, 0], remaining);
    }

    /// <summary>
    /// Reads the blended friction from the handler that owns each contact, which for a group is the
    /// handler of the sub-pair. Rounding removes fixed-point noise, and Distinct with Order makes
    /// the result independent of the number and order of contacts.
    /// </summary>
    private static IEnumerable<double> KineticFrictions(Entity body) =>
        body
            .CollisionInformation.Pairs.SelectMany(pair => pair.Contacts)
            .Select(info =>
                Math.Round(
                    (double)((StandardPairHandler)info.Pair).ContactConstraint.MaterialInteraction.KineticFriction,
                    6
                )
            )
            .Distinct()
            .Order();

    /// <summary>
    /// Each kind is expected on A and at once on B, before the next kind. The log is cleared
    /// afterwards, so the next call judges only what came later.
    /// </summary>
    private void AssertRaised(params string[] kinds)
    {
        Assert.Equal(kinds.SelectMany(kind => (string[])[$"A {kind}", $"B {kind}"]), log);
        log.Clear();
    }

    private void Record<T>(ContactEventManager<T> events, string name)
        where T : Collidable
    {
        events.CreatingPair += (_, _, _) => log.Add($"{name} created");
        events.PairUpdating += (_, _, _) => log.Add($"{name} updated");
        events.RemovingPair += (_, _) => log.Add($"{name} removed");
        events.PairTouching += (_, _, _) => log.Add($"{name} touching");
        events.DetectingInitialCollision += (_, _, _) => log.Add($"{name} initial");
        events.CollisionEnding += (_, _, _) => log.Add($"{name} ended");
        events.CreatingContact += (_, _, _, _) => log.Add($"{name} contact");
        events.RemovingContact += (_, _, _, _) => log.Add($"{name} contact removed");
    }
}
