using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

/// <summary>
/// Bodies from 0.1 to 1 across set on the middle of a hull, a Minkowski sum or a wrapped shape as wide as its limit
/// allows, where the closest-point search meets a small body beside a shape thousands of times its size.
/// </summary>
[Collection(ProcessWideSettings.Name)]
public class SmallBodyTests
{
    // The widths at the limit: a box-shaped hull or sum 1 high up to 10,112 wide, and a wrapped pair of boxes up to
    // 9,338; the hull of 9,000 as well.
    private static readonly (Kind Kind, int Width)[] Grounds =
    [
        (Kind.Hull, 9000),
        (Kind.Hull, 10112),
        (Kind.MinkowskiSum, 10112),
        (Kind.Wrapped, 9338),
    ];

    public static TheoryData<Kind, int, double> BodiesOnGrounds()
    {
        var cases = new TheoryData<Kind, int, double>();
        foreach (var (kind, width) in Grounds)
        {
            foreach (var size in (double[])[1, 0.5, 0.25, 0.1])
                cases.Add(kind, width, size);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(BodiesOnGrounds))]
    public void A_box_from_0_1_across_stays_on_a_wide_shape_at_its_limit(Kind kind, int width, double size)
    {
        // Before, a box of 0.25 sank to about −0.6 and one of 0.1 to about −0.52 in the middle of such a hull.
        var (lowest, speed, drift) = Settle(Exhibits.Ground(kind, width), size);
        Assert.InRange(lowest, -0.05, 0);
        Assert.InRange(drift, 0, 0.05);

        // A box of 0.1 rocks on the face of a hull, a sum or a wrapped shape of any width, 10 as well as 10,000, by
        // up to about 0.2 a second, while one on a box ground is still; the larger ones come to rest.
        if (size >= 0.25)
            Assert.InRange(speed, 0, 0.01);
    }

    [Theory]
    [InlineData(42L)]
    [InlineData(429L)]
    [InlineData(4294L)]
    public void Closest_points_beside_a_hull_of_any_width_give_the_distance_of_the_cores(long tolerance)
    {
        // Hulls from 1 to 10,000 wide and 0.05 to 2 thick, and a sphere of radius 0.05 to 0.5 over the face, over its
        // middle for a third of the cases; at the default tolerance, 1e-7 and 1e-6.
        var defaultTolerance = PairSimplex.ProgressionEpsilon;
        PairSimplex.ProgressionEpsilon = Fix64.FromRaw(tolerance);
        try
        {
            var random = new Random(36);
            for (int i = 0; i < 600; i++)
            {
                int width = (int)Math.Pow(10000, random.NextDouble()) + 1;
                double thickness = 0.05 + 1.95 * random.NextDouble();
                var hull = new ConvexHullShape(CubeVertices(width, thickness, width));
                var sphere = new SphereShape(F(0.05 + 0.45 * random.NextDouble()));
                double Across() => i % 3 == 0 ? 0 : (random.NextDouble() - 0.5) * 0.9 * width;
                var (x, z, gap) = (Across(), Across(), 0.01 + 0.5 * random.NextDouble());
                var atSphere = new RigidTransform(V(x, thickness / 2 + gap, z));
                var atHull = RigidTransform.Identity;

                if (GJKToolbox.GetClosestPoints(hull, sphere, ref atHull, ref atSphere, out var onHull, out var on))
                    continue;
                // A search ends once a step would gain less than about a tenth of the squared distance, so the
                // distance that it gives is within a tenth of itself. Before, over the middle of hulls from 2,652
                // wide here, it gave distances up to 3.4 times the true one; and at 1e-7 and 1e-6, over hulls within
                // the narrower limits of 1,118.68 and 353.59 that it then had, distances more than a tenth off.
                AssertNear(atSphere.Position, on, 1e-4);
                var distance = (on - onHull).Length();
                AssertNear(gap, distance, 0.1 * (double)distance);
            }
        }
        finally
        {
            PairSimplex.ProgressionEpsilon = defaultTolerance;
        }
    }

    [Fact]
    public void The_limit_and_small_boxes_on_and_beside_the_middle_hold_at_any_tolerance()
    {
        var defaultTolerance = PairSimplex.ProgressionEpsilon;
        try
        {
            // From a tenth of the default to 1e-6 (raw 4294), the limit is a maximum radius of 7,150.56: a search
            // beside a shape far larger than the body stops at no larger a share of the squared distance than at the
            // default. Before, a tolerance of 1e-6 narrowed the limit to 353.59, and a box 0.1 across still sank to
            // about −0.23 on a hull 499 wide that it took.
            foreach (var raw in (long[])[4, 200, 429, 4294])
            {
                PairSimplex.ProgressionEpsilon = Fix64.FromRaw(raw);
                var refusal = Assert.Throws<ArgumentOutOfRangeException>(() => Exhibits.Ground(Kind.Hull, 10113));
                Assert.Contains("7,150.56", refusal.Message);
                foreach (
                    var (kind, width) in ((Kind, int)[])
                        [(Kind.Hull, 499), (Kind.Hull, 10112), (Kind.MinkowskiSum, 10112)]
                )
                {
                    foreach (var across in (double[])[0, 0.3 * width])
                    {
                        var (lowest, _, drift) = Settle(Exhibits.Ground(kind, width), 0.1, across);
                        Assert.InRange(lowest, -0.05, 0);
                        Assert.InRange(drift, 0, 0.05);
                    }
                }
            }
        }
        finally
        {
            PairSimplex.ProgressionEpsilon = defaultTolerance;
        }
    }

    /// <summary>
    /// Sets a box of the size on the ground, just touching it, over the middle or that far from it along x and 0.7 of
    /// that along z, and steps five seconds at 60 steps a second: the lowest point of the box over the last half, its
    /// final speed and how far it moved sideways.
    /// </summary>
    private static (double Lowest, double Speed, double Drift) Settle(
        ISpaceObject ground,
        double size,
        double across = 0
    )
    {
        var start = V(across, size / 2 - 0.005, 0.7 * across);
        var body = new Entity(new BoxShape(F(size), F(size), F(size)), 1) { Position = start };
        body.ActivityInformation.IsAlwaysActive = true;
        var space = WithGravity(ground, body);
        space.TimeStepSettings.TimeStepDuration = F(1.0 / 60);
        double lowest = 0;
        for (int i = 0; i < 300; i++)
        {
            space.Update();
            if (i >= 150)
                lowest = Math.Min(lowest, (double)Exhibits.Extent(body).Min.y);
        }
        var drift = (double)((body.Position - start) with { y = 0 }).Length();
        return (lowest, (double)body.LinearVelocity.Length(), drift);
    }
}
