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

    [Fact]
    public void Closest_points_beside_a_hull_of_any_width_give_the_distance_of_the_cores()
    {
        // Hulls from 1 to 10,000 wide and 0.05 to 2 thick, and a sphere of radius 0.05 to 0.5 over the face, over its
        // middle for a third of the cases.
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
            // A search ends once a step would gain less than about a tenth of the squared distance, so the distance
            // that it gives is within a tenth of itself. Before, over the middle of hulls from 2,652 wide here, it
            // gave distances up to 3.4 times the true one.
            AssertNear(atSphere.Position, on, 1e-4);
            var distance = (on - onHull).Length();
            AssertNear(gap, distance, 0.1 * (double)distance);
        }
    }

    [Fact]
    public void The_limit_follows_the_search_s_tolerance_and_widens_no_further_than_its_default_allows()
    {
        var defaultTolerance = PairSimplex.ProgressionEpsilon;
        try
        {
            // At the default, and at any tolerance below half of Toolbox.Epsilon, the limit is a maximum radius of
            // 7,150.56.
            foreach (var raw in (long[])[42, 4, 200])
            {
                PairSimplex.ProgressionEpsilon = Fix64.FromRaw(raw);
                Assert.NotNull(Exhibits.Ground(Kind.Hull, 10112));
                var refusal = Assert.Throws<ArgumentOutOfRangeException>(() => Exhibits.Ground(Kind.Hull, 10113));
                Assert.Contains("7,150.56", refusal.Message);
            }

            // A larger tolerance keeps its product with r² below an eighth of a square unit: at 1e-7 (raw 429)
            // r < √(0.125 × 2³² / 429) = 1,118.68, a box-shaped hull 1 high up to 1,581 wide; at 1e-6 (raw 4294)
            // r < 353.59, up to 499 wide. A box 0.1 across stays on each, where half a square unit would have let it
            // sink at 1e-6 into a hull 1,000 wide.
            foreach (
                var (raw, inside, outside, limit) in ((long, int, int, string)[])
                    [(429, 1581, 1582, "1,118.68"), (4294, 499, 500, "353.59")]
            )
            {
                PairSimplex.ProgressionEpsilon = Fix64.FromRaw(raw);
                var refusal = Assert.Throws<ArgumentOutOfRangeException>(() => Exhibits.Ground(Kind.Hull, outside));
                Assert.Contains(limit, refusal.Message);
                foreach (var kind in (Kind[])[Kind.Hull, Kind.MinkowskiSum])
                {
                    var (lowest, _, drift) = Settle(Exhibits.Ground(kind, inside), 0.1);
                    Assert.InRange(lowest, -0.05, 0);
                    Assert.InRange(drift, 0, 0.05);
                }
            }
        }
        finally
        {
            PairSimplex.ProgressionEpsilon = defaultTolerance;
        }
    }

    /// <summary>
    /// Sets a box of the size on the middle of the ground, just touching it, and steps five seconds at 60 steps a
    /// second: the lowest point of the box over the last half, its final speed and how far it moved sideways.
    /// </summary>
    private static (double Lowest, double Speed, double Drift) Settle(ISpaceObject ground, double size)
    {
        var body = new Entity(new BoxShape(F(size), F(size), F(size)), 1) { Position = V(0, size / 2 - 0.005, 0) };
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
        var drift = (double)(body.Position with { y = 0 }).Length();
        return (lowest, (double)body.LinearVelocity.Length(), drift);
    }
}
