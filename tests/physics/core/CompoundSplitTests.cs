using Kelvane.Physics.Tests.Collision;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core;

public class CompoundSplitTests
{
    private static readonly BoxShape Cube = new(1, 1, 1);

    [Fact]
    public void The_halves_of_a_spinning_body_share_its_mass_and_fly_apart()
    {
        var a = new CompoundBody(Row(-2, 2), 10, default) { AngularVelocity = V(0, 1, 0) };
        Assert.False(CompoundHelper.SplitCompound(_ => false, a, out var b));
        Assert.Null(b);

        Assert.True(CompoundHelper.SplitCompound(child => child.ShapeIndex == 1, a, out b));
        Assert.Equal((5, V(-2, 0, 0), V(0, 0, 2)), (a.Mass, a.Position, a.LinearVelocity));
        Assert.Equal((5, V(2, 0, 0), V(0, 0, -2)), (b!.Mass, b.Position, b.LinearVelocity));
        AssertNear(5 * 2.5 / 6, b.LocalInertiaTensor.M22);
        Assert.Same(b, b.CollisionInformation.Children[0].CollisionInformation.Entity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_child_moves_or_changes_speed_through_repeated_splits_and_removals(bool partial)
    {
        var random = new Random(1);
        CompoundShapeEntry[] entries =
        [
            .. Enumerable.Range(1, 8).Select(i => new CompoundShapeEntry(Cube, random.Pose(), i)),
        ];
        var a = partial
            ? new Entity<CompoundCollidable>(
                CompoundHelper.CreatePartialCompoundCollidable(new CompoundShape(entries), [1, 2, 3, 4, 5, 6]),
                10
            )
            : new CompoundBody(entries, 10, V(3, -1, 2));
        (a.Rotation, a.LinearVelocity, a.AngularVelocity) = (random.Pose().rotation, random.Point(2), random.Point(2));
        var before = a.CollisionInformation.Children.ToDictionary(child => child, Motion);

        // A body of another shape that has given all its children away.
        var emptied = new CompoundBody(Row(0), 1, default);
        Assert.True(CompoundHelper.SplitCompound(_ => true, emptied, out _));

        var contributions = new ShapeDistributionInformation[8];
        Array.Fill(contributions, new() { Volume = 1, VolumeDistribution = Cube.VolumeDistribution });
        Assert.True(CompoundHelper.SplitCompound(child => child.ShapeIndex >= 4, a, out var b));
        Assert.True(CompoundHelper.SplitCompound(child => child.ShapeIndex == 5, b!, emptied));
        AssertNear(10, a.Mass + b!.Mass + emptied.Mass);
        var mass = a.Mass;
        Assert.True(CompoundHelper.RemoveChildFromCompound(a, child => child.ShapeIndex == 2, contributions));
        AssertNear(partial ? 6.0 / 9 : 7.0 / 10, a.Mass / mass);

        var remaining = ((Entity<CompoundCollidable>[])[a, b, emptied])
            .SelectMany(body => body.CollisionInformation.Children)
            .ToList();
        Assert.Equal(before.Count - 1, remaining.Count);
        foreach (var child in remaining)
        {
            AssertNear(before[child].Corner, Motion(child).Corner, 1e-5);
            AssertNear(before[child].Velocity, Motion(child).Velocity, 1e-5);
        }

        static (FixVector3 Corner, FixVector3 Velocity) Motion(CompoundChild child)
        {
            var body = child.CollisionInformation.Entity;
            body.CollisionInformation.UpdateBoundingBox();
            var pose = child.CollisionInformation.WorldTransform;
            var corner = pose.Position + FixQuaternion.Transform(V(0.5, 0.5, 0.5), pose.rotation);
            return (corner, body.LinearVelocity + FixVector3.Cross(body.AngularVelocity, corner - body.Position));
        }
    }

    [Fact]
    public void Both_parts_of_a_body_split_while_resting_stay_on_the_ground_and_keep_their_events()
    {
        var a = new Entity<CompoundCollidable>(
            CompoundHelper.CreatePartialCompoundCollidable(new CompoundShape(Row(-2, 0, 2)), [0, 2]),
            2
        )
        {
            Position = V(0, 0.5, 0),
        };
        var space = WithGround(a);
        int touches = 0;
        a.CollisionInformation.Children[1].CollisionInformation.Events.PairTouched += (_, _, _) => touches++;
        space.Step(5);
        Assert.NotEqual(0, touches);

        Assert.True(CompoundHelper.SplitCompound(child => child.ShapeIndex == 2, a, out var b));
        space.Add(b!);
        touches = 0;
        space.Step(30);
        AssertNear(V(-2, 0.5, 0), a.Position, 0.05);
        AssertNear(V(2, 0.5, 0), b!.Position, 0.05);
        Assert.NotEqual(0, touches);
    }

    [Fact]
    public void A_partial_compound_needs_children_with_weight()
    {
        var shape = new CompoundShape([new(Cube, F(1)), new(Cube, F(0))]);
        Assert.Equal("Cannot create a compound from zero shapes.", Refusal([]));
        Assert.Equal("Compound has zero total weight; invalid configuration.", Refusal([1]));

        string Refusal(int[] indices) =>
            Assert
                .Throws<ArgumentException>(() => CompoundHelper.CreatePartialCompoundCollidable(shape, indices))
                .Message;
    }

    private static CompoundShapeEntry[] Row(params double[] xs) =>
        [.. xs.Select(x => new CompoundShapeEntry(Cube, V(x, 0, 0)))];
}
