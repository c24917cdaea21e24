/*
 * Runs rays, sweeps, overlap tests, contacts and closest points over the sample shapes and
 * compares MPRToolbox, GJKToolbox and the shapes' own ray tests. Seeded random poses are judged by
 * support planes: a hit is right if it lies on the plane that touches the shape along the hit's
 * normal. Simple cases with spheres, boxes and cones are checked against worked numbers instead.
 * Iterative searches may occasionally run out of steps, so the random ray and sweep tests count
 * such cases and limit them through AssertRare. Distances along a ray or sweep are fractions of
 * its vector, not lengths.
 */
using static Kelvane.Physics.Tests.Collision.SampleShapes;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

/// <summary>Portal refinement and GJK, checked against the shapes' touching planes and against each other.</summary>
public class ConvexQueryTests
{
    private static readonly SphereShape UnitSphere = new(1);
    /// <summary>
    /// This field and the next are passed by ref, which a readonly field does not allow. They must
    /// keep their identity and zero values throughout a test.
    /// </summary>
    private RigidTransform origin = RigidTransform.Identity;
    private FixVector3 still = default;

    public static TheoryData<string> AllKinds => [.. Kinds];

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Rays_hit_the_surface_that_faces_them_and_miss_beside_or_behind_it(string kind)
    {
        var shape = Make(kind);
        var random = new Random(1);
        int outOfIterations = 0,
            roughNormals = 0;
        // These three test their sharp outline, which differs from the rounded one by up to a margin.
        double ownTolerance = kind is "box" or "cylinder" or "triangle" ? 0.041 : 0.01;
        for (int i = 0; i < 200; i++)
        {
            var pose = random.Pose();
            var start = pose.Position + random.Direction() * F(2.5 + i % 20);
            // The direction is a quarter of the way to the centre, so the centre is at T = 4 and a
            // limit of 5 reaches past it. The start is 2.5 to 21.5 away.
            var ray = new FixRay(start, (pose.Position - start) * F(0.25));

            Assert.True(shape.RayTest(ref ray, ref pose, 5, out var own));
            Assert.True(MPRToolbox.RayCast(ray, 5, shape, ref pose, out var portal));
            AssertNear(start + ray.Direction * own.T, own.Location, 1e-5);
            Assert.True(FixVector3.Dot(own.Normal, ray.Direction) < 0);
            if (GJKToolbox.RayCast(ray, shape, ref pose, 5, out var advanced))
            {
                // The normal found by advancement serves to judge the location of all three hits,
                // because the other two methods' normals can be rougher.
                AssertOnSurface(shape, pose, advanced.Location, advanced.Normal, 0.01);
                AssertOnSurface(shape, pose, portal.Location, advanced.Normal, 0.01);
                if (kind == "triangle")
                    AssertNear(pose.Position, own.Location, 1e-4);
                else
                    AssertOnSurface(shape, pose, own.Location, advanced.Normal, ownTolerance);
            }
            else
            {
                outOfIterations++;
            }
            // Measures how far the shape extends beyond the plane through its own hit along its
            // own normal. A true surface normal leaves almost nothing, so a larger value marks a
            // rough normal.
            if (
                shape.Reach(pose, Unit(own.Normal)) - (double)FixVector3.Dot(own.Location, Unit(own.Normal))
                > ownTolerance
            )
                roughNormals++;
            // Ending the ray at 99% of the hit distance must turn the hit into a miss, which shows
            // that nothing nearer was overlooked.
            Assert.False(shape.RayTest(ref ray, ref pose, own.T * F(0.99), out _));

            var across = Unit(FixVector3.Cross(ray.Direction, random.Direction()));
            // Moves the start sideways until the ray passes 0.05 beyond the farthest point of the
            // shape in that direction. The direction is perpendicular to the ray, so this distance
            // stays the same along it.
            var clearance = F(shape.Reach(pose, across) + 0.05) - FixVector3.Dot(start, across);
            foreach (var miss in (FixRay[])[new(start, -ray.Direction), new(start + across * clearance, ray.Direction)])
            {
                // A foreach variable cannot be passed by ref.
                var copy = miss;
                Assert.False(shape.RayTest(ref copy, ref pose, Fix64.MaxValue, out _));
                Assert.False(MPRToolbox.RayCast(miss, 100, shape, ref pose, out _));
                Assert.False(GJKToolbox.RayCast(miss, shape, ref pose, 100, out _));
            }

            var inside = new FixRay(pose.Position + random.Point(0.1), ray.Direction);
            // A ray that starts inside hits at once, at T = 0. The triangle is left out because it
            // is flat in its own ray test.
            if (kind != "triangle")
                Assert.True(shape.RayTest(ref inside, ref pose, 4, out own) && own.T == 0);
        }
        // At most 200 / 50 = 4 are accepted.
        AssertRare(outOfIterations, 200);
        AssertRare(roughNormals, 200);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Sweeps_stop_where_the_shapes_touch(string kind)
    {
        var a = Make(kind);
        var random = new Random(2);
        int outOfIterations = 0,
            roughNormals = 0;
        foreach (var b in Kinds.Select(Make))
        {
            for (int i = 0; i < 30; i++)
            {
                var (poseA, poseB) = (random.Pose(), random.Pose());
                poseA.Position = poseB.Position + random.Direction() * 5;
                var sweepB = random.Point(2);
                // Relative to b, shape a moves exactly from its own centre to b's, so the centres
                // would coincide at T = 1 and a hit is certain. The random part shared by both
                // sweeps must not change the result.
                var sweepA = poseB.Position - poseA.Position + sweepB;

                Assert.True(MPRToolbox.Sweep(a, b, ref sweepA, ref sweepB, ref poseA, ref poseB, out var portal));
                Assert.Same(b, portal.Tag);
                if (!GJKToolbox.ConvexCast(a, b, ref sweepA, ref sweepB, ref poseA, ref poseB, out var advanced))
                {
                    outOfIterations++;
                    continue;
                }

                // Advancement ends on a separating plane, so its normal is the one to judge both hits by.
                foreach (var hit in (RayHit[])[portal, advanced])
                {
                    // Each shape is moved to its place at the moment of impact. The normal points
                    // out of a towards b, so b is checked with it reversed.
                    AssertOnSurface(
                        a,
                        poseA with
                        {
                            Position = poseA.Position + sweepA * hit.T,
                        },
                        hit.Location,
                        advanced.Normal,
                        0.01
                    );
                    AssertOnSurface(
                        b,
                        poseB with
                        {
                            Position = poseB.Position + sweepB * hit.T,
                        },
                        hit.Location,
                        -advanced.Normal,
                        0.01
                    );
                }
                // A dot product of 0.99 allows about 8 degrees between the two normals.
                if (FixVector3.Dot(portal.Normal, Unit(advanced.Normal)) < F(0.99))
                    roughNormals++;

                // Expresses the motion relative to b and cuts it to 98% of the impact distance, so
                // neither method may report a hit.
                var tooShort = (sweepA - sweepB) * (portal.T * F(0.98));
                Assert.False(MPRToolbox.Sweep(a, b, ref tooShort, ref still, ref poseA, ref poseB, out _));
                Assert.False(GJKToolbox.ConvexCast(a, b, ref tooShort, ref poseA, ref poseB, out _));
            }
        }
        // At most 300 / 50 = 6 are accepted.
        AssertRare(outOfIterations, 300);
        AssertRare(roughNormals, 300);
    }

    [Fact]
    public void A_head_on_sweep_hits_however_small_its_portal_becomes()
    {
        var (ball, capsule) = (Make("sphere"), Make("capsule"));
        var random = new Random(6);
        for (int i = 0; i < 4000; i++)
        {
            var start = new RigidTransform(random.Direction() * 5);
            var sweep = -start.Position;
            Assert.True(MPRToolbox.Sweep(ball, capsule, ref sweep, ref still, ref start, ref origin, out var hit));
            // The centres start 5 apart, so these limits mean contact while they are between 1.55
            // and 0.95 apart.
            Assert.InRange((double)hit.T, 0.69, 0.81);
        }
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Overlap_tests_contacts_and_closest_points_agree(string kind)
    {
        var a = Make(kind);
        var random = new Random(3);
        int overlaps = 0;
        foreach (var b in Kinds.Select(Make))
        {
            for (int i = 0; i < 40; i++)
            {
                var (poseA, poseB) = (random.Pose(1), random.Pose(1));
                bool coresMeet = GJKToolbox.GetClosestPoints(a, b, ref poseA, ref poseB, out var onA, out var onB);
                // The closest points are on the shapes without their margins, so both margins come
                // off the distance. If even those cores meet there is no distance to measure, and
                // -1 just stands for a clear overlap.
                double gap = coresMeet ? -1 : (double)((onB - onA).Length() - a.CollisionMargin - b.CollisionMargin);
                // So close to touching, rounding and tolerances may decide either way, so the pair
                // is skipped.
                if (Math.Abs(gap) < 0.02)
                    continue;
                Assert.Equal(gap < 0, GJKToolbox.AreShapesIntersecting(a, b, ref poseA, ref poseB));
                Assert.Equal(gap < 0, MPRToolbox.AreShapesOverlapping(a, b, ref poseA, ref poseB));
                Assert.Equal(gap < 0, MPRToolbox.GetOverlapPosition(a, b, ref poseA, ref poseB, out var shared));
                Assert.Equal(gap < 0, MPRToolbox.GetContact(a, b, ref poseA, ref poseB, ref still, out var contact));
                if (gap > 0)
                {
                    // The search gives up after nine iterations, which leaves the axis of round shapes a little off.
                    Assert.InRange(gap + Overlap(Unit(onB - onA)), -1e-4, 0.05);
                    continue;
                }

                overlaps++;
                // A point inside a convex shape is not beyond its support plane in any direction.
                Assert.All(
                    InertiaHelper.SampleDirections,
                    axis => Assert.True((double)FixVector3.Dot(shared, axis) <= a.Reach(poseA, axis) + 1e-3)
                );
                // Moving b out along the normal by the depth and 0.02 more must separate the
                // shapes, so the depth may not be too small. The next limit, the overlap along
                // that same normal, keeps it from being too large.
                var pushed = poseB with
                {
                    Position = poseB.Position + contact.Normal * (contact.PenetrationDepth + F(0.02)),
                };
                Assert.False(MPRToolbox.AreShapesOverlapping(a, b, ref poseA, ref pushed));
                Assert.InRange((double)contact.PenetrationDepth, 0, Overlap(contact.Normal) + 0.001);

                double Overlap(FixVector3 axis) => a.Reach(poseA, axis) + b.Reach(poseB, -axis);
            }
        }
        // Makes sure that both the overlapping and the separated branch have been tried.
        Assert.InRange(overlaps, 50, 380);
    }

    [Fact]
    public void Unit_spheres_give_the_worked_values()
    {
        var (near, far) = (new RigidTransform(V(1.5, 0, 0)), new RigidTransform(V(4, 0, 0)));
        Assert.True(MPRToolbox.GetContact(UnitSphere, UnitSphere, ref origin, ref near, ref still, out var contact));
        // Radii of 1 + 1 less a centre distance of 1.5 leave 0.5.
        AssertNear(0.5, contact.PenetrationDepth);
        AssertNear(V(1, 0, 0), contact.Normal);
        Assert.Equal(-1, contact.Id);

        var sweep = V(3, 0, 0);
        Assert.True(MPRToolbox.Sweep(UnitSphere, UnitSphere, ref sweep, ref still, ref origin, ref far, out var hit));
        // Surfaces 2 apart and a sweep of 3 give T = 2/3. The moving centre is then at x = 2 and
        // its surface touches at x = 3.
        AssertNear(2.0 / 3, hit.T);
        AssertNear(V(3, 0, 0), hit.Location);

        Assert.False(
            GJKToolbox.GetClosestPoints(UnitSphere, UnitSphere, ref origin, ref far, out var onA, out var onB)
        );
        // A sphere is its centre plus a margin equal to the radius, and closest points leave out
        // margins, so the centres come back.
        Assert.Equal((origin.Position, far.Position), (onA, onB));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(100)]
    [InlineData(216)]
    [InlineData(250)]
    [InlineData(1000)]
    [InlineData(2000)]
    public void Wide_ground_gives_the_same_contacts_and_sweeps_as_narrow_ground(int width)
    {
        var ground = new BoxShape(width, 1, width);
        var (cylinder, ball) = (new CylinderShape(F(1.7), F(0.6)), new SphereShape(F(0.5)));
        var random = new Random(width);
        for (int i = 0; i < 100; i++)
        {
            // The ground's top is at 0.5 and the cylinder's bottom at 1.15 - 0.85 = 0.3, a depth
            // of 0.2. Staying within 0.4 of the width keeps the cylinder off the ground's edges.
            var pose = new RigidTransform(random.Point(width * 0.4) with { y = F(1.15) });
            var up = V(0, 1, 0);
            Assert.True(MPRToolbox.GetContact(ground, cylinder, ref origin, ref pose, ref up, out var contact));
            AssertNear(0.2, contact.PenetrationDepth, 0.01);
            AssertNear(up, contact.Normal, 0.01);
            // The contact may be anywhere under the cylinder's base, so the tolerance is its
            // radius of 0.6 and a little more.
            AssertNear(pose.Position with { y = F(0.5) }, contact.Position, 0.62);

            pose.Position.y = F(2.5);
            var sweep = V(0, -3, 0);
            Assert.True(MPRToolbox.Sweep(ball, ground, ref sweep, ref still, ref pose, ref origin, out var hit));
            // The ball's bottom starts at 2.0, which is 1.5 above the ground, and half of the 3
            // long sweep covers that.
            AssertNear(0.5, hit.T, 0.01);
            AssertNear(pose.Position with { y = F(0.5) }, hit.Location, 0.05);

            // The cast's tolerance grows with the size of the target, so on wide ground it stops early.
            Assert.True(
                GJKToolbox.SphereCast(new FixRay(pose.Position, sweep), ball.Radius, ground, ref origin, 1, out hit)
            );
            // Dividing by the sweep length of 3 turns the allowed distance into a fraction. On a
            // width of 10 the hit may come about 0.0014 early, on 2000 about 0.27.
            Assert.InRange((double)hit.T, 0.5 - Math.Sqrt(1e-7) * 1.3 * width / 3, 0.501);
        }
    }

    [Fact]
    public void A_cached_simplex_follows_a_shape_that_has_turned_and_moved()
    {
        var (a, b) = (Make("hull"), Make("box"));
        var random = new Random(4);
        // Kept across the loop on purpose: each query starts from the simplex that the previous,
        // unrelated pose left behind.
        CachedSimplex cache = default;
        for (int i = 0; i < 100; i++)
        {
            var pose = random.Pose() with { Position = random.Direction() * 3 };
            Assert.False(
                GJKToolbox.GetClosestPoints(a, b, ref origin, ref pose, ref cache, out var warmA, out var warmB)
            );
            GJKToolbox.GetClosestPoints(a, b, ref origin, ref pose, out var coldA, out var coldB);
            // Compares the offset between the points, not the points themselves: parallel faces or
            // edges can have many closest pairs, but all of them share one offset.
            AssertNear(coldB - coldA, warmB - warmA, 1e-3);
        }
    }

    [Fact]
    public void The_prepared_difference_has_the_bits_of_the_shapes_own_support_points()
    {
        var (a, b) = (Make("cone"), Make("cylinder"));
        var random = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            // Every tenth pose has no rotation, so that case is covered too.
            var pose = i % 10 == 0 ? new RigidTransform(random.Point(3)) : random.Pose();
            var direction = random.Point(3);
            a.GetLocalExtremePointWithoutMargin(ref direction, out var onA);
            b.GetExtremePointWithoutMargin(-direction, ref pose, out var onB);
            MinkowskiToolbox.GetLocalMinkowskiExtremePointWithoutMargin(a, b, ref direction, ref pose, out var point);
            // Requires exact equality, so rearranging the fixed-point arithmetic of either path
            // can fail here even if the result is as accurate.
            Assert.Equal(onA - onB, point);
        }
    }

    [Fact]
    public void Casts_from_close_by_stop_at_the_surface()
    {
        var ball = new SphereShape(F(0.5));
        for (double y = 0; y < 0.48; y += 0.003)
        {
            Assert.True(GJKToolbox.RayCast(new FixRay(V(-1, y, 0), V(1, 0, 0)), ball, ref origin, 10, out var hit));
            // By Pythagoras the surface at height y is Sqrt(0.25 - y * y) before the centre; at y
            // = 0.3 that is 0.4, so T = 0.6. The loop ends at 0.48, short of grazing the ball at
            // 0.5.
            AssertNear(1 - Math.Sqrt(0.25 - y * y), hit.T, 0.002);
        }
    }

    [Fact]
    public void An_embedded_sphere_is_shrunk_until_it_starts_free()
    {
        var wall = new BoxShape(2, 10, 10);
        Assert.True(
            GJKToolbox.CCDSphereCast(new FixRay(V(-1.7, 0, 0), V(1, 0, 0)), 1, wall, ref origin, 1, out var hit)
        );
        // The centre starts 0.7 from the wall's face at x = -1. Radius 1 is embedded and 0.8 still
        // is, but 0.8 * 0.8 = 0.64 fits and leaves 0.06 to travel.
        AssertNear(0.7 - 0.8 * 0.8, hit.T, 0.002);
        Assert.True(GJKToolbox.CCDSphereCast(new FixRay(V(-1.2, 0, 0), V(1, 0, 0)), 1, wall, ref origin, 1, out hit));
        // Only 0.2 from the wall the cast falls back to the bare centre, which travels the whole
        // distance.
        AssertNear(0.2, hit.T, 0.002);
        // Here the centre itself starts inside the wall, and no hit is reported.
        Assert.False(GJKToolbox.CCDSphereCast(new FixRay(V(-0.5, 0, 0), V(1, 0, 0)), 1, wall, ref origin, 1, out _));
    }

    [Theory]
    [InlineData(0.8, 0.2)]
    // Each shrunken sphere reaches into the ground, so the bare centre decides.
    [InlineData(0.55, 0.05)]
    public void A_small_sphere_just_above_wide_ground_does_not_count_as_embedded(double height, double distance)
    {
        var ground = new BoxShape(2000, 1, 2000);
        var ray = new FixRay(V(300, height, -200), V(0, -1, 0));
        Assert.True(GJKToolbox.CCDSphereCast(ray, F(0.1), ground, ref origin, 1, out var hit));
        // The ground's top is at 0.5. From 0.8 the sphere of radius 0.1 falls 0.2, and from 0.55
        // the centre alone falls 0.05.
        AssertNear(distance, hit.T, 0.025);
    }

    [Fact]
    public void Rays_through_the_outer_parts_of_a_cone_all_hit()
    {
        var cone = Make("cone");
        var random = new Random(7);
        for (int i = 0; i < 4000; i++)
        {
            // A support point of the cone without its margin belongs to the solid, and the ray
            // reaches it exactly at its limit of 5, so a miss can only be an error of the ray
            // test.
            cone.GetExtremePointWithoutMargin(random.Direction(), ref origin, out var inside);
            var direction = random.Direction();
            var ray = new FixRay(inside - direction * 5, direction);
            Assert.True(cone.RayTest(ref ray, ref origin, 5, out _), $"Ray {i} missed.");
        }
    }

    // Two cones of a tower, caught in poses where a refining cast finds no portal: the first cast, and a later one.
    // Such a cast used to end the refinement with the maximum value for a depth, which the contact then carried
    // into the solver.
    [Theory]
    [InlineData(
        new long[] { -31540885418, 6135156385, -31499271673, 1203092341, 529038786, -3865932317, 1331915235 },
        new long[] { -31612985471, 6127148014, -31524152603, 489790925, -1215849001, 1388460745, 3847172585 }
    )]
    [InlineData(
        new long[] { -30720140744, 6366798394, -30677836353, 1207631379, 693420669, -3901608348, 1133574263 },
        new long[] { -30673868031, 6726008192, -30455955620, 506812339, -1287803071, 1695525519, 3695489385 }
    )]
    public void A_refining_cast_that_finds_no_portal_leaves_the_depth_found_before_it(long[] rawA, long[] rawB)
    {
        static Fix64 R(long raw) => Fix64.FromRaw(raw);
        // The first three raw values are the position and the other four the rotation, as x, y, z
        // and w.
        static RigidTransform Pose(long[] raw) =>
            new(
                new FixVector3(R(raw[0]), R(raw[1]), R(raw[2])),
                new FixQuaternion(R(raw[3]), R(raw[4]), R(raw[5]), R(raw[6]))
            );
        var (a, b) = (new ConeShape(R(2398297444), R(2398297444)), new ConeShape(R(1013619827), R(1013619827)));
        var (poseA, poseB) = (Pose(rawA), Pose(rawB));
        var axis = new FixVector3(R(-3518773), R(59391), R(-72074));

        Assert.True(MPRToolbox.GetContact(a, b, ref poseA, ref poseB, ref axis, out var contact));
        // A depth measured along a direction lies between the shallowest overlap of all directions and the overlap
        // along that direction, which the support points give.
        double Overlap(FixVector3 direction)
        {
            a.GetExtremePoint(direction, ref poseA, out var deepestOfA);
            b.GetExtremePoint(-direction, ref poseB, out var deepestOfB);
            return (double)FixVector3.Dot(deepestOfA - deepestOfB, direction);
        }
        // Tries 4000 unit directions spread over the sphere, in even steps of height with a
        // constant turn between them. The smallest sampled overlap can only be at or above the
        // true minimum, so the lower limit below gives way by 0.01.
        var shallowest = double.MaxValue;
        for (int i = 0; i < 4000; i++)
        {
            double y = 1 - (2 * i + 1) / 4000.0,
                radius = Math.Sqrt(1 - y * y),
                turn = i * 2.399963229728653;
            shallowest = Math.Min(shallowest, Overlap(V(radius * Math.Cos(turn), y, radius * Math.Sin(turn))));
        }
        Assert.InRange((double)contact.PenetrationDepth, shallowest - 0.01, Overlap(contact.Normal) + 1e-6);
    }

    [Fact]
    public void Settings_refuse_values_that_are_not_positive()
    {
        Assert.Equal(
            "Epsilon must be positive.",
            Assert.Throws<ArgumentException>(() => MPRToolbox.SurfaceEpsilon = 0).Message
        );
        Assert.Throws<ArgumentException>(() => MPRToolbox.MaximumDepthRefinementIterations = 0);
        // The refused values must leave the settings as they were, so the setters have to check
        // before they store.
        Assert.Equal((429, 3), (MPRToolbox.SurfaceEpsilon.RawValue, MPRToolbox.MaximumDepthRefinementIterations));
    }

    // On round shapes fifteen iterations are now and then too few, and a portal can end as a sliver.
    private static void AssertRare(int count, int trials) => Assert.InRange(count, 0, trials / 50);
}
