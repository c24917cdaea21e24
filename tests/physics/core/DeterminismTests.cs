namespace Kelvane.Physics.Tests.Core;

public class DeterminismTests
{
    [Fact]
    public async Task A_scene_ends_in_the_same_bits_repeated_after_another_and_beside_others()
    {
        var alone = Drop(seed: 1);
        Assert.All(alone, state => Assert.InRange((double)state.Position.y, 0.2, 4));
        Assert.Contains(alone, state => state.Position.y > 1);

        Assert.Equal(alone, Drop(seed: 1));
        Assert.NotEqual(alone, Drop(seed: 2));
        Assert.Equal(alone, Drop(seed: 1));

        var runs = Enumerable
            .Range(0, 4)
            .Select(_ => Task.Factory.StartNew(() => Drop(seed: 1), TaskCreationOptions.LongRunning))
            .ToArray();
        Assert.All(await Task.WhenAll(runs), states => Assert.Equal(alone, states));
    }

    [Fact]
    public void A_space_with_a_looper_brings_the_same_scene_to_rest_on_the_ground()
    {
        using var looper = new ParallelLooper();
        looper.AddThread();
        looper.AddThread();

        Assert.All(Drop(seed: 1, looper, steps: 150), state => Assert.InRange((double)state.Position.y, 0.2, 4));
    }

    /// <summary>Fifty tilted bodies fall on one another, with a removal on the way, and may fall asleep.</summary>
    private static MotionState[] Drop(int seed, IParallelLooper? looper = null, int steps = 300)
    {
        var space = new Space { ParallelLooper = looper };
        space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
        space.Add(new Box(new FixVector3(0, -0.5m, 0), 100, 1, 100));
        var random = new Random(seed);
        Fix64 Jitter() => random.Next(-20, 21) / 100m;
        List<Entity> bodies = [];
        for (var i = 0; i < 50; i++)
        {
            var position =
                new FixVector3(i % 4 * 1.3m, 1 + i / 16 * 1.6m, i / 4 % 4 * 1.3m)
                + new FixVector3(Jitter(), 0, Jitter());
            bodies.Add(i % 7 == 6 ? new Cylinder(position, 1, 0.5m, 1) : new Box(position, 1, 1, 1, 1));
            bodies[i].Rotation = new FixQuaternion(Jitter(), Jitter(), Jitter(), 2);
            bodies[i].PositionUpdateMode = (PositionUpdateMode)(i % 3);
            space.Add(bodies[i]);
        }
        space.Step(60);
        space.Remove(bodies[5]);
        space.Step(steps - 60);
        return [.. bodies.Select(body => body.MotionState)];
    }
}
