/*
 * Runs the narrow-phase pair testers directly, without a space, and compares the contacts they
 * report with values worked out by hand. Depth is positive for an overlap and negative for a gap.
 * The normal points from the first shape to the second, or from the convex to the triangle. The
 * triangle tester keeps a state between updates, so some tests reuse one tester or set its state
 * beforehand to reach a certain path. AssertContact compares position, normal and depth together
 * where a single contact is expected.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

public class PairTesterTests
{
    /// <summary>
    /// The depth is the sum of the unit radii less the distance: 2 - 2.05 = -0.05 still counts as a
    /// contact, while a gap of 0.11 is too wide. With equal radii the contact lies halfway. At
    /// distance 0 there is no direction between the centres, so the normal falls back to up.
    /// </summary>
    [Theory]
    [InlineData(1.5, true, 0.5)]
    [InlineData(2.05, true, -0.05)]
    [InlineData(2.11, false, 0)]
    [InlineData(0, true, 2)]
    public void Spheres_report_a_contact_up_to_the_maximum_contact_distance(
        double distance,
        bool colliding,
        double depth
    )
    {
        FixVector3 a = default,
            b = V(distance, 0, 0);
        Assert.Equal(colliding, SphereTester.AreSpheresColliding(new(1), new(1), ref a, ref b, out var contact));
        if (colliding)
            AssertContact(contact, V(distance / 2, 0, 0), distance > 0 ? FixVector3.UnitX : FixVector3.Up, depth);
    }

    /// <summary>
    /// Outside, the normal runs from the nearest point of the box: (1.3, 1.4, 0) is (0.3, 0.4, 0)
    /// from the corner edge at (1, 1, 0), so the distance is 0.5, the normal (0.6, 0.8, 0) and the
    /// depth 1 - 0.5. Inside, the nearest face is used and its distance is added: z = 0.75 is 0.25
    /// from the face, giving 1.25. The last row is a tie between x and y, which y wins.
    /// </summary>
    [Theory]
    [InlineData(1.3, 1.4, 0, 0.6, 0.8, 0, 0.5)]
    [InlineData(0, 0.2, 0.75, 0, 0, 1, 1.25)]
    [InlineData(-0.5, -0.5, 0, 0, -1, 0, 1.5)]
    public void A_sphere_leaves_a_box_by_the_nearest_way(
        double x,
        double y,
        double z,
        double nx,
        double ny,
        double nz,
        double depth
    )
    {
        var pose = new RigidTransform(default, FixQuaternion.Identity);
        var center = V(x, y, z);
        Assert.True(BoxSphereTester.AreShapesColliding(new(2, 2, 2), new(1), ref pose, ref center, out var contact));
        // The half width is 1 and no coordinate is below -1, so Min alone clamps the centre to the
        // box. A centre already inside is itself the contact position.
        AssertContact(contact, FixVector3.Min(center, FixVector3.One), V(nx, ny, nz), depth);
    }

    /// <summary>
    /// Clockwise puts the front on the side (B - A) × (C - A) points to, here up. With a reach of
    /// 0.5 and no margin, a height of 0.45 gives depth 0.05 and a height of 0 gives 0.5. The
    /// one-sided rows without a contact place the convex 0.52 behind the triangle, clear of it by
    /// 0.02.
    /// </summary>
    [Theory]
    [InlineData(TriangleSidedness.Clockwise, 0.45, -1)]
    [InlineData(TriangleSidedness.Clockwise, 0, -1)]
    [InlineData(TriangleSidedness.Clockwise, -0.52, 0)]
    [InlineData(TriangleSidedness.Counterclockwise, -0.45, 1)]
    [InlineData(TriangleSidedness.Counterclockwise, 0, 1)]
    [InlineData(TriangleSidedness.Counterclockwise, 0.52, 0)]
    [InlineData(TriangleSidedness.DoubleSided, 0.45, -1)]
    [InlineData(TriangleSidedness.DoubleSided, -0.45, 1)]
    [InlineData(TriangleSidedness.DoubleSided, 0.6, 0)]
    public void A_triangle_of_any_size_pushes_a_convex_out_of_its_front_only(
        TriangleSidedness sidedness,
        double height,
        int normalY
    )
    {
        // The offsets grow with the leg, so the origin always lies above the same inner point, a
        // quarter of the way along both legs. The region is therefore ABC at every size, and only
        // the precision at large sizes is put to the test.
        foreach (double leg in (double[])[4, 216, 250, 2000])
        {
            // (B − A) × (C − A) points up, and the convex is at the origin, the given height above the triangle.
            var triangle = new TriangleShape
            {
                vA = V(-leg / 4, -height, -leg / 4),
                sidedness = sidedness,
                collisionMargin = 0,
            };
            (triangle.vB, triangle.vC) = (triangle.vA + V(0, 0, leg), triangle.vA + V(leg, 0, 0));
            (TrianglePairTester, ConvexShape)[] cases =
            [
                (new TriangleSpherePairTester(), new SphereShape(F(0.5))),
                (new TriangleConvexPairTester(), new BoxShape(1, 1, 1)),
            ];
            foreach (var (tester, convex) in cases)
            {
                tester.Initialize(convex);
                Assert.Equal(normalY != 0, tester.GenerateContactCandidates(triangle, out var contacts));
                for (int i = 0; normalY != 0 && i < contacts.Count; i++)
                {
                    contacts.Get(i, out var contact);
                    AssertNear(new(0, normalY, 0), contact.Normal, 1e-3);
                    AssertNear(0.5 - Math.Abs(height), contact.PenetrationDepth, 1e-3);
                    Assert.Equal(VoronoiRegion.ABC, tester.GetRegion(triangle, ref contact));
                }
            }
        }
    }

    /// <summary>
    /// The normal points from the convex to the triangle, so the convex lies the opposite way. With
    /// A at the origin, B at z = 1 and C at x = 1, the normal (1, 0, 0) means a convex on the -x
    /// side, next to edge AB, and (1, 0, 1) means one beyond vertex A.
    /// </summary>
    [Theory]
    [InlineData(1, 1, VoronoiRegion.A)]
    [InlineData(0.2, -1, VoronoiRegion.B)]
    [InlineData(-1, 0.2, VoronoiRegion.C)]
    [InlineData(1, 0, VoronoiRegion.AB)]
    [InlineData(0, 1, VoronoiRegion.AC)]
    [InlineData(-1, -1, VoronoiRegion.BC)]
    public void A_normal_in_the_triangle_s_plane_names_an_edge_or_a_vertex(double x, double z, VoronoiRegion region)
    {
        var contact = new ContactData { Normal = FixVector3.Normalize(V(x, 0, z)) };
        var triangle = new TriangleShape { vB = V(0, 0, 1), vC = V(1, 0, 0) };
        Assert.Equal(region, new TriangleConvexPairTester().GetRegion(triangle, ref contact));
    }

    /// <summary>
    /// The triangle starts at x = 3 and the box ends at 0.5, yet the triangle's plane cuts through
    /// the box, so the plane test cannot part them. The same tester has to be used throughout,
    /// because the count of updates lives in it: the state is not Plane after updates 1 to 9 and is
    /// Plane after the tenth.
    /// </summary>
    [Fact]
    public void A_tester_beside_the_triangle_returns_to_the_plane_test_after_ten_updates()
    {
        var triangle = new TriangleShape
        {
            vA = V(3, 0, 0),
            vB = V(3, 0, 1),
            vC = V(4, 0, 0),
        };
        var tester = new TriangleConvexPairTester();
        tester.Initialize(new BoxShape(1, 1, 1));
        for (int update = 1; update <= 10; update++)
        {
            Assert.False(tester.GenerateContactCandidates(triangle, out _));
            Assert.Equal(update == 10, tester.state == TriangleConvexPairTester.CollisionState.Plane);
        }
    }

    [Theory]
    [InlineData(10)]
    [InlineData(216)]
    [InlineData(250)]
    [InlineData(1000)]
    public void A_convex_sunk_into_wide_ground_reports_its_depth(int width)
    {
        (ConvexShape Shape, double HalfHeight, double Depth)[] cases =
        [
            (new CapsuleShape(1, F(0.5)), 1, 0.01),
            (new CylinderShape(F(1.7), F(0.6)), 0.85, 0.2),
        ];
        foreach (var (shape, halfHeight, depth) in cases)
        {
            // No space updates the ground here, so its bounding box is computed by hand before the
            // tester uses it.
            var ground = Ground(width).CollisionInformation;
            ground.UpdateBoundingBox();
            var convex = shape.GetCollidableInstance();
            // The underside is placed exactly the given depth below the ground's top at 0: for the
            // cylinder the centre is at 0.85 - 0.2 = 0.65. The sideways offset grows with the
            // width, so wide ground is met far from its centre, at (310, -170) for 1000.
            convex.WorldTransform = new(V(0.31 * width, halfHeight - depth, -0.17 * width), FixQuaternion.Identity);
            var tester = new GeneralConvexPairTester();
            tester.Initialize(convex, ground);
            Assert.True(tester.GenerateContactCandidate(out var contact));
            AssertNear(depth, contact.PenetrationDepth, 0.01);
            AssertNear(FixVector3.Down, contact.Normal, 0.01);
        }
    }

    [Theory]
    [InlineData(TriangleSidedness.Clockwise)]
    [InlineData(TriangleSidedness.Counterclockwise)]
    public void A_tilted_one_sided_triangle_that_pierces_a_sheet_is_lifted_the_short_way(TriangleSidedness sidedness)
    {
        // The front faces down. One corner is 0.12 below the sheet's plane, and so 0.16 into its margin.
        var (a, b, c) = (V(0, -0.12, 0.5), V(-0.5, 0.06, -0.5), V(0.5, 0.06, -0.5));
        // B and C are swapped for the counterclockwise case, so the front faces down either way
        // and both rows describe the same pose.
        var triangle = new TriangleShape { CollisionMargin = 0, Sidedness = sidedness };
        (triangle.vA, triangle.vB, triangle.vC) = sidedness == TriangleSidedness.Clockwise ? (a, b, c) : (a, c, b);
        // The state is set by hand so that this single call goes through the deep path.
        var tester = new TriangleConvexPairTester { state = TriangleConvexPairTester.CollisionState.Deep };
        tester.Initialize(new BoxShape(20, F(0.08), 20) { CollisionMargin = F(0.01) });

        Assert.True(tester.GenerateContactCandidates(triangle, out var contacts));
        contacts.Get(0, out var contact);
        AssertNear(FixVector3.Up, contact.Normal, 0.01);
        // The sheet's top is at 0.04 and the lowest corner at -0.12, so lifting the triangle clear
        // takes 0.16. Pushing it down would need only 0.06 + 0.04 = 0.10, but would leave the
        // sheet behind its back.
        AssertNear(0.16, contact.PenetrationDepth, 0.01);
    }

    // Poses met by chance, where the refining cast along the deepest normal finds no portal, and the point of the
    // overlap has to be found another way. The triangle's origin is not inside it, so that way must start from its
    // centre.
    [Theory]
    [InlineData(
        new long[] { 3819150466, 4301810069 },
        new long[] { 8359613144, -1321320231, -38917822010, 1976615820, -500598047, 2264944087 },
        new long[] { 19041505297, 76143911, 35004909091 }
    )]
    [InlineData(
        new long[] { 5239937189, 2892073300 },
        new long[] { -1172435397, 1031938077, 702014372, 3714277649, 1027531911, 6780643279 },
        new long[] { -4701150937, 619127909, -5595822507 }
    )]
    public void A_deep_contact_whose_refining_cast_finds_no_portal_lies_in_both_shapes(
        long[] cone,
        long[] vertices,
        long[] lastVertex
    )
    {
        // The poses are given as raw fixed-point values, so they are rebuilt bit for bit. Rounded
        // decimals could shift them enough to miss the case.
        static Fix64 R(long raw) => Fix64.FromRaw(raw);
        var convex = new ConeShape(R(cone[0]), R(cone[1]));
        var triangle = new TriangleShape();
        triangle.vA = new FixVector3(R(vertices[0]), R(vertices[1]), R(vertices[2]));
        triangle.vB = new FixVector3(R(vertices[3]), R(vertices[4]), R(vertices[5]));
        triangle.vC = new FixVector3(R(lastVertex[0]), R(lastVertex[1]), R(lastVertex[2]));
        var tester = new TriangleConvexPairTester { state = TriangleConvexPairTester.CollisionState.Deep };
        tester.Initialize(convex);

        Assert.True(tester.GenerateContactCandidates(triangle, out var contacts));
        var identity = RigidTransform.Identity;
        for (int i = 0; i < contacts.Count; i++)
        {
            contacts.Get(i, out var contact);
            var position = contact.Position;
            Toolbox.GetClosestPointOnTriangleToPoint(
                ref triangle.vA,
                ref triangle.vB,
                ref triangle.vC,
                ref position,
                out var nearest
            );
            // The triangle is thickened by its margin, so a point belongs to it when it is no
            // farther than that from the flat face.
            Assert.InRange((double)(position - nearest).Length(), 0, (double)triangle.CollisionMargin + 1e-6);
            // Inside the cone: behind its support plane in every direction.
            for (int j = 0; j < 2000; j++)
            {
                // The directions wind down a spiral from y = 0.9995 to -0.9995. Equal steps in y
                // cover equal areas of the sphere, so the samples do not crowd at the poles.
                double y = 1 - (2 * j + 1) / 2000.0,
                    radius = Math.Sqrt(1 - y * y),
                    turn = j * 2.399963229728653;
                var direction = V(radius * Math.Cos(turn), y, radius * Math.Sin(turn));
                convex.GetExtremePoint(direction, ref identity, out var extreme);
                // The extreme point is the cone's farthest in this direction, so a point inside
                // cannot go beyond it and the product is at most 0, apart from rounding. The cone
                // is taken at identity because contact positions are relative to the convex.
                Assert.True(
                    (double)FixVector3.Dot(position - extreme, direction) <= 1e-6,
                    $"contact {i} lies outside the cone along {direction}"
                );
            }
        }
    }

    private static void AssertContact(ContactData contact, FixVector3 position, FixVector3 normal, double depth)
    {
        AssertNear(position, contact.Position);
        AssertNear(normal, contact.Normal);
        AssertNear(depth, contact.PenetrationDepth);
    }
}
