using Xunit.Abstractions;
using static Kelvane.Physics.Tests.Collision.SampleShapes;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

/// <summary>GJK's casts against round and flat shapes, judged by the shapes' distance functions in doubles.</summary>
public class GjkCastTests(ITestOutputHelper output)
{
    private RigidTransform origin = RigidTransform.Identity;

    [Fact]
    public void A_ray_through_a_capsule_hits_however_many_iterations_it_takes()
    {
        var capsule = new CapsuleShape(Fix64.FromRaw(9902211826), Fix64.FromRaw(5479869799));
        var pose = new RigidTransform(
            Raw(-25705410911, 8540676143, -13306692986),
            new FixQuaternion(
                Fix64.FromRaw(-464863587),
                Fix64.FromRaw(3788599150),
                Fix64.FromRaw(1584822433),
                Fix64.FromRaw(-1168546213)
            )
        );
        var ray = new FixRay(Raw(-7212227778, 10720598986, -18988548827), Raw(-3927740062, -1662328208, 506228213));
        var model = DoubleCore.Of(capsule, pose)!.Cast(D3.From(ray.Position), D3.From(ray.Direction), 1000, 0);
        Assert.InRange(model.Depth, 0.8, 0.82);

        Assert.True(capsule.RayTest(ref ray, ref pose, 1000, out var own));
        Assert.True(GJKToolbox.RayCast(ray, capsule, ref pose, 1000, out var advanced));
        AssertNear(model.T, own.T, 1e-4);
        AssertNear(model.T, advanced.T, 1e-3);
    }

    [Fact]
    public void Spheres_swept_into_each_other_touch_where_their_radii_meet()
    {
        var (moving, still) = (new SphereShape(F(1.02)), new SphereShape(F(1.21)));
        var start = new RigidTransform(V(-2.23, -1.34, 0.31));
        var sweep = V(3.19, 1.03, 0.69);
        var model = DoubleCore.Of(still, origin)!.Cast(D3.From(start.Position), D3.From(sweep), 1, 1.02);
        Assert.InRange(model.Depth, 1.1, 1.3);

        Assert.True(GJKToolbox.ConvexCast(moving, still, ref sweep, ref start, ref origin, out var hit));
        AssertNear(model.T, hit.T, 1e-3);
    }

    [Fact]
    public void Rays_and_sphere_casts_hit_what_their_path_passes_inside_and_miss_what_it_clears()
    {
        var random = new Random(11);
        var tally = new Tally();
        for (int i = 0; i < 12000; i++)
        {
            var (shape, pose, model, start, aim) = random.Case(15);
            var ray = new FixRay(start, (aim - start) * F(0.2 + random.NextDouble()));
            var radius = i % 3 == 0 ? F(random.NextDouble()) : F64.C0;
            var (from, along) = (D3.From(start), D3.From(ray.Direction));
            var truth = model.Cast(from, along, 1000, (double)radius);
            bool hits =
                radius == F64.C0
                    ? GJKToolbox.RayCast(ray, shape, ref pose, 1000, out var hit)
                    : GJKToolbox.SphereCast(ray, radius, shape, ref pose, 1000, out hit);
            var spread = (double)((start - pose.Position).Length() + shape.MaximumRadius + radius);
            tally.Judge(truth, hits, hit.T, model.Gap(from + along * (double)hit.T, (double)radius), spread);
        }
        output.WriteLine(tally.ToString());
        tally.AssertAllRight();
    }

    [Fact]
    public void Sweeps_hit_what_they_bring_a_sphere_inside_and_miss_what_they_clear()
    {
        var random = new Random(12);
        var tally = new Tally();
        for (int i = 0; i < 8000; i++)
        {
            var (shape, pose, model, from, aim) = random.Case(6);
            var start = new RigidTransform(from);
            var ball = new SphereShape(F(0.05 + random.NextDouble()));
            var sweep = (aim - from) * F(0.5 + random.NextDouble());
            var along = D3.From(sweep);
            var truth = model.Cast(D3.From(from), along, 1, (double)ball.Radius);

            // Half of the sweeps move the target instead, which puts the sphere on the other side of the pair.
            bool hits;
            RayHit hit;
            if (i % 2 == 0)
            {
                hits = GJKToolbox.ConvexCast(ball, shape, ref sweep, ref start, ref pose, out hit);
            }
            else
            {
                var back = -sweep;
                hits = GJKToolbox.ConvexCast(shape, ball, ref back, ref pose, ref start, out hit);
            }
            var spread = (double)((start.Position - pose.Position).Length() + shape.MaximumRadius + ball.Radius);
            var reached = D3.From(from) + along * (double)hit.T;
            tally.Judge(truth, hits, hit.T, model.Gap(reached, (double)ball.Radius), spread);
        }
        output.WriteLine(tally.ToString());
        tally.AssertAllRight();
    }

    [Theory]
    [MemberData(nameof(ConvexQueryTests.AllKinds), MemberType = typeof(ConvexQueryTests))]
    public void A_small_fast_sphere_is_caught_by_every_convex_kind(string kind)
    {
        var shape = Make(kind);
        var random = new Random(13);
        var radius = F(0.05) * MotionSettings.CoreShapeScaling;
        int missed = 0;
        for (int i = 0; i < 1000; i++)
        {
            var pose = random.Pose();
            // Between the shape's origin and a point of its surface, so inside it, or on it for a triangle.
            shape.GetExtremePointWithoutMargin(random.Direction(), ref pose, out var onCore);
            var inside = pose.Position + (onCore - pose.Position) * F(random.NextDouble() * 0.9);
            // Farther from the inner point than the shape is wide, so outside it.
            var start = inside - random.Direction() * (shape.MaximumRadius * 2 + F(0.1 + random.NextDouble() * 4));
            var motion = FixVector3.Normalize(inside - start) * 10;
            var model = DoubleCore.Of(shape, pose)?.Cast(D3.From(start), D3.From(motion), 1, (double)radius);

            if (!GJKToolbox.CCDSphereCast(new FixRay(start, motion), radius, shape, ref pose, 1, out var hit))
            {
                missed++;
                continue;
            }
            // The cast may stop short by a quarter of the radius, which it takes to be in contact.
            var reached = (double)(hit.T * 10);
            Assert.True(reached <= (double)(inside - start).Length() + 1e-3, $"Case {i} passed its inner point.");
            if (model is { } truth)
                Assert.InRange(reached, truth.T * 10 - (double)radius / 4 - 2e-3, truth.T * 10 + 2e-3);
        }
        output.WriteLine($"{missed} of 1000 missed.");
        Assert.Equal(0, missed);
    }

    [Theory]
    [MemberData(nameof(RestingTests.Grounds), MemberType = typeof(RestingTests))]
    public void A_small_fast_continuous_sphere_does_not_pass_through_any_ground(Kind groundKind)
    {
        var random = new Random(14);
        for (int i = 0; i < 40; i++)
        {
            // Under the top of every ground of width 10, or under the surface of the thin ones.
            var target = V(random.NextDouble() * 1.6 - 0.8, -0.4, random.NextDouble() * 1.6 - 0.8);
            var from = FixVector3.Normalize(random.Point(1) with { y = F(1 + random.NextDouble()) });
            var body = new Sphere(target + from * F(3 + random.NextDouble()), F(0.05), 1)
            {
                PositionUpdateMode = PositionUpdateMode.Continuous,
                LinearVelocity = from * -100,
            };
            Weightless(Exhibits.Ground(groundKind, 10), body).Step();
            Assert.True(FixVector3.Dot(body.Position - target, from) > F64.C0, $"Case {i} went on to {body.Position}.");
        }
    }

    [Fact]
    public void A_ray_from_far_away_reaches_a_capsule_at_its_side()
    {
        var (capsule, cylinder) = (new CapsuleShape(2, 1), new CylinderShape(2, 1));
        var ray = new FixRay(V(47000, 0.3, 0), V(-1, 0, 0));
        Assert.True(capsule.RayTest(ref ray, ref origin, 50000, out var hit));
        AssertNear(46999, hit.T, 1e-6);
        AssertNear(V(1, 0.3, 0), hit.Location, 1e-6);
        Assert.True(cylinder.RayTest(ref ray, ref origin, 50000, out hit));
        AssertNear(46999, hit.T, 1e-6);
        Assert.True(GJKToolbox.RayCast(ray, capsule, ref origin, 50000, out hit));
        AssertNear(46999, hit.T, 1e-3);
        Assert.False(capsule.RayTest(ref ray, ref origin, 40000, out _));
    }

    [Theory]
    [InlineData(47000)]
    [InlineData(100000)]
    [InlineData(1000000)]
    public void Rays_from_far_away_hit_where_the_same_rays_from_close_by_do(double distance)
    {
        var random = new Random((int)distance);
        ConvexShape[] shapes =
        [
            new CapsuleShape(2, 1),
            new CylinderShape(2, F(0.7)),
            Make("box"),
            Make("sphere"),
            Make("cone"),
        ];
        foreach (var shape in shapes)
        {
            for (int i = 0; i < 30; i++)
            {
                var pose = random.Pose();
                var direction = random.Direction();
                // Half of them pass beside the shape.
                var aim = pose.Position + random.Point((double)shape.MaximumRadius * 1.5);
                var near = new FixRay(aim - direction * 10, direction);
                var far = new FixRay(aim - direction * F(distance), direction);
                var away = new FixRay(far.Position, -direction);
                var behind = F(distance - 10);
                // Turning the far origin into the shape's frame moves it off the line by about 1e-9 of its distance.
                var tolerance = 1e-4 + distance * 2e-9;

                bool nearHits = shape.RayTest(ref near, ref pose, 100, out var fromNear);
                Assert.Equal(nearHits, shape.RayTest(ref far, ref pose, behind + 100, out var fromFar));
                if (nearHits)
                {
                    AssertNear((double)(fromNear.T + behind), fromFar.T, tolerance);
                    AssertNear(fromNear.Location, fromFar.Location, tolerance);
                }
                Assert.False(shape.RayTest(ref away, ref pose, Fix64.MaxValue, out _));

                // Too short, or turned away.
                Assert.False(GJKToolbox.RayCast(far, shape, ref pose, behind - 10, out _));
                Assert.False(GJKToolbox.RayCast(away, shape, ref pose, Fix64.MaxValue, out _));

                // Judged by the model, since from close by the cast stops early by up to 0.00032 of its 10 units' spread.
                if (DoubleCore.Of(shape, pose) is not { } model)
                    continue;
                var truth = model.Cast(D3.From(far.Position), D3.From(direction), distance + 90, 0.3);
                bool hits = GJKToolbox.SphereCast(far, F(0.3), shape, ref pose, behind + 100, out var hit);
                // Where a path only grazes the shape, a small sideways error moves the hit far along it.
                if (Math.Abs(truth.Depth) < 0.05)
                    continue;
                Assert.Equal(truth.Depth > 0, hits);
                if (hits)
                    Assert.InRange((double)hit.T, truth.T - 0.005 - tolerance, truth.T + tolerance);
            }
        }
    }

    private static FixVector3 Raw(long x, long y, long z) => new(Fix64.FromRaw(x), Fix64.FromRaw(y), Fix64.FromRaw(z));
}

internal static class RandomShapes
{
    /// <summary>A sphere, capsule, box or cylinder from a tenth of a unit to a few units across.</summary>
    public static ConvexShape Shape(this Random random)
    {
        return random.Next(4) switch
        {
            0 => new SphereShape(Size()),
            1 => new CapsuleShape(Size(), Size()),
            2 => new BoxShape(Size() + F(0.1), Size() + F(0.1), Size() + F(0.1)),
            _ => new CylinderShape(Size() + F(0.1), Size() + F(0.1)),
        };
        Fix64 Size() => F(0.1 + random.NextDouble() * 2.9);
    }

    /// <summary>A shape, its model, a start up to <paramref name="farthest"/> from it and a point to aim at.</summary>
    public static (ConvexShape, RigidTransform, DoubleCore, FixVector3, FixVector3) Case(
        this Random random,
        double farthest
    )
    {
        var (shape, pose) = (random.Shape(), random.Pose(20));
        var start = pose.Position + random.Direction() * F(1 + random.NextDouble() * farthest);
        var aim = pose.Position + random.Point((double)shape.MaximumRadius * 1.2);
        return (shape, pose, DoubleCore.Of(shape, pose)!, start, aim);
    }
}

/// <summary>Counts how casts fare against the double-precision model.</summary>
internal sealed class Tally
{
    // A path that passes this far inside a shape is a hit, and one that stays this far outside a miss, however the
    // fixed-point surface rounds.
    private const double Clearly = 0.01;

    private int inside,
        outside,
        missed,
        falseHits,
        misplaced;

    /// <param name="gap">The model's distance from the surface at the T that the cast reports.</param>
    /// <param name="spread">How far the cast's points lie from its origin, which scales where it may stop.</param>
    public void Judge((double T, double Depth) truth, bool hits, Fix64 t, double gap, double spread)
    {
        if (truth.T == 0)
            return;
        if (truth.Depth >= Clearly)
        {
            inside++;
            if (!hits)
                missed++;
            // It stops once its gap, squared, is a ten-millionth of its spread squared: 0.00032 of the spread. Now and
            // then a sweep stops up to 0.0033 inside, as it did within the old limit.
            else if (gap < -4e-3 || gap > 4e-4 * spread + 1e-3 || (double)t > truth.T + 2e-3)
                misplaced++;
        }
        else if (truth.Depth <= -Clearly)
        {
            outside++;
            if (hits)
                falseHits++;
        }
    }

    public void AssertAllRight() => Assert.Equal((0, 0, 0), (missed, falseHits, misplaced));

    public override string ToString() =>
        $"{missed} of {inside} that pass inside missed, {misplaced} hit in the wrong place; "
        + $"{falseHits} of {outside} that clear it hit.";
}
