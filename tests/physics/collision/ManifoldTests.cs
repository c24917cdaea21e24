/*
 * Checks how contacts between two shapes are kept, dropped, thinned out and turned into motion.
 * The first tests call the refresher, the reducer and a sphere manifold directly on hand-built
 * input, so the expected numbers follow from the rows. The later ones build a small space with the
 * shared scene helpers, step it, and judge the contacts by where the body ends up and how it
 * moves. Each test builds its own objects, so they can run in any order.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

public class ManifoldTests
{
    /// <summary>
    /// The stored offsets are left at zero, so both anchors start at the origin and moving b moves
    /// only its own. The refreshed contact lies midway between the anchors, and the lift along the
    /// normal comes off the base depth: slide 0.08 and lift 0.1 give position (0.04, 0.05, 0) and
    /// depth 0.02 - 0.1 = -0.08. The second row fails by sideways drift alone, the third by
    /// separation alone.
    /// </summary>
    [Theory]
    [InlineData(0.08, 0.1, false)]
    [InlineData(0.11, 0, true)]
    [InlineData(0, 0.13, true)]
    public void A_refresh_drops_a_contact_that_slid_or_moved_too_far(double slide, double lift, bool dropped)
    {
        RawList<Contact> contacts = [new() { Normal = FixVector3.Up }];
        var supplements = new RawValueList<ContactSupplementData>();
        var supplement = new ContactSupplementData { BasePenetrationDepth = F(0.02) };
        supplements.Add(ref supplement);
        RigidTransform a = RigidTransform.Identity,
            b = new(V(slide, lift, 0), FixQuaternion.Identity);
        RawList<int> toRemove = [];
        ContactRefresher.ContactRefresh(contacts, supplements, ref a, ref b, toRemove);

        Assert.Equal(dropped, toRemove.Contains(0));
        if (dropped)
            return;
        AssertNear(V(slide / 2, lift / 2, 0), contacts[0].Position);
        AssertNear(0.02 - lift, contacts[0].PenetrationDepth);
    }

    /// <summary>
    /// The four corners have depth 0, so each accepted row has its own reason: (3, 3) lies far
    /// outside and replaces corner 2, (1.2, -0.1) widens the square and replaces corner 1, and
    /// (0.1, 0.1) is deepest at 0.2 and replaces corner 0. The corner that goes is the one nearest
    /// the candidate. -1 means refused: (0.5, 0.5) adds neither depth nor area.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.5, 0, -1)]
    [InlineData(3, 3, 0, 2)]
    [InlineData(1.2, -0.1, 0, 1)]
    [InlineData(0.1, 0.1, 0.2, 0)]
    public void A_fifth_contact_gets_in_only_by_being_deepest_farthest_or_widest(
        double x,
        double z,
        double depth,
        int replaced
    )
    {
        RawList<Contact> square =
        [
            .. new[] { V(0, 0, 0), V(1, 0, 0), V(1, 0, 1), V(0, 0, 1) }.Select(corner => new Contact
            {
                Position = corner,
                Normal = FixVector3.Up,
            }),
        ];
        var candidate = new ContactData(V(x, 0, z), FixVector3.Up, F(depth));
        RawList<int> byOne = [],
            byList = [];
        ContactReducer.ReduceContacts(square, ref candidate, byOne, out bool added);

        // The overload for several candidates is given just this one, so it must reach the same
        // answer as the single form.
        QuickList<ContactData> candidates = new(BufferPools<ContactData>.Thread, 5),
            toAdd = new(BufferPools<ContactData>.Thread, 5);
        candidates.Add(ref candidate);
        ContactReducer.ReduceContacts(square, ref candidates, byList, ref toAdd);

        int[] expected = replaced < 0 ? [] : [replaced];
        Assert.Equal(expected, byOne);
        Assert.Equal(expected, byList);
        Assert.Equal((replaced >= 0, expected.Length), (added, toAdd.Count));
        // With no existing contacts there is nothing to reduce, and the call throws instead of
        // accepting the candidate.
        Assert.Throws<ArgumentException>(() => ContactReducer.ReduceContacts([], ref candidate, byOne, out _));
    }

    /// <summary>
    /// One manifold goes through the distances in order, because the answer depends on its past. At
    /// 2.05 the unit spheres are 0.05 apart: that creates no contact at first, but keeps the one
    /// made at 1.9.
    /// </summary>
    [Fact]
    public void Spheres_gain_a_contact_when_they_touch_and_keep_it_while_they_are_near()
    {
        ConvexCollidable<SphereShape> a = new(new(1)),
            b = new(new(1));
        var manifold = new SphereContactManifold();
        manifold.Initialize(a, b);
        foreach (var (distance, count) in ((double, int)[])[(2.05, 0), (1.9, 1), (2.05, 1), (2.2, 0)])
        {
            b.WorldTransform = new(V(distance, 0, 0), FixQuaternion.Identity);
            manifold.Update(0);
            Assert.Equal(count, manifold.Contacts.Count);
        }
    }

    /// <summary>
    /// Without friction, bounce or damping, only a contact normal tipped at a triangle's edge could
    /// change the horizontal velocity. 200 steps of 0.02 carry the body 16 along x and 12 along z,
    /// over many edges.
    /// </summary>
    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Cylinder)]
    public void A_body_slides_over_the_seams_of_a_flat_mesh_without_being_deflected(Kind kind)
    {
        var body = Exhibits.Body(kind, V(1.3, 0, 1.6));
        (body.LinearVelocity, body.LinearDamping, body.Material) = (V(4, 0, 3), 0, new(0, 0, 0));
        var space = WithGravity(new Terrain(new Fix64[30, 30], AffineTransform.Identity), body);
        space.TimeStepSettings.TimeStepDuration = F(0.02);
        space.Step(200);
        AssertNear(V(4, 0, 3), body.LinearVelocity, 0.1);
    }

    /// <summary>
    /// The body starts 3 below the surface, which is within a thickness of 5 but outside a
    /// thickness of 0.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(0, false)]
    public void Thick_terrain_pushes_a_sunken_body_back_up(int thickness, bool rescued)
    {
        var terrain = (Terrain)Exhibits.Ground(Kind.Terrain, 20);
        terrain.Thickness = thickness;
        var body = Exhibits.Body(Kind.Box, V(1, -3, 3));
        WithGravity(terrain, body).Step(60);
        Assert.Equal(rescued, Fix64.Abs(Exhibits.Extent(body).Min.y) < F(0.05));
    }

    /// <summary>
    /// The cube reaches 5 from its centre, so a sphere of radius 0.5 pushed out through the nearest
    /// face, +x, ends near 5.5. A double-sided mesh acts at its surface alone, which the sphere
    /// does not reach.
    /// </summary>
    [Theory]
    [InlineData(MobileMeshSolidity.Solid, true)]
    [InlineData(MobileMeshSolidity.DoubleSided, false)]
    public void A_solid_mesh_pushes_out_a_body_that_is_wholly_inside(MobileMeshSolidity solidity, bool expelled)
    {
        var sphere = new Sphere(V(2, 0.3, 0.1), F(0.5), 1);
        Weightless(new MobileMesh(CubeVertices(10), CubeIndices, AffineTransform.Identity, solidity), sphere).Step(60);
        Assert.Equal(expelled, sphere.Position.x > F(5.45));
    }

    [Theory]
    [InlineData(TriangleSidedness.Clockwise, true)]
    [InlineData(TriangleSidedness.Counterclockwise, false)]
    public void A_one_sided_triangle_body_carries_only_what_is_on_its_front(TriangleSidedness sidedness, bool carried)
    {
        var ground = (Entity)Exhibits.Ground(Kind.Triangle, 20);
        ((TriangleShape)ground.CollisionInformation.Shape).Sidedness = sidedness;
        var body = Exhibits.Body(Kind.Sphere);
        WithGravity(ground, body).Step(30);
        Assert.Equal(carried, body.Position.y > 0);
    }

    [Theory]
    [InlineData(Kind.Sphere, 0)]
    [InlineData(Kind.Capsule, 90)]
    [InlineData(Kind.Cylinder, 90)]
    [InlineData(Kind.Cone, 116.565)]
    public void A_body_rolling_on_level_ground_comes_to_rest(Kind kind, double tilt)
    {
        // Both orders of adding are tried, so that the result cannot hang on which of the two
        // comes first.
        foreach (var ground in (Kind[])[Kind.Hull, Kind.Triangle, Kind.StaticMesh])
        foreach (bool bodyFirst in (bool[])[false, true])
        {
            var body = Exhibits.Body(kind);
            // The tilt must come before the turn: the other way round, a round body would only
            // turn about its own axis. For a tilt of 90 the axis becomes about (0.94, 0, -0.34),
            // nearly square to the velocity (0.7, 0, 1.9), so the body rolls.
            body.Rotation = FixQuaternion.Concatenate(Turn(FixVector3.UnitZ, tilt), Turn(FixVector3.Up, 20));
            // The extent depends on the rotation, so this comes after it. The underside ends at
            // -0.005, a slight overlap that gives contact from the start.
            body.Position -= new FixVector3(0, Exhibits.Extent(body).Min.y + F(0.005), 0);
            body.LinearVelocity = V(0.7, 0, 1.9);
            var floor = Exhibits.Ground(ground, 200);
            (bodyFirst ? WithGravity(body, floor) : WithGravity(floor, body)).Step(400);

            Assert.False(body.ActivityInformation.IsActive, $"On {ground} it spins at {body.AngularVelocity}.");
            AssertNear(0, Exhibits.Extent(body).Min.y, 0.05);
        }
    }
}
