using Kelvane.Physics.Core.Updateables;

namespace Kelvane.Physics.Tests.Character;

/// <summary>
/// Which characters find their footing side by side: those that reach one body, one island or one pair are updated
/// one after the other, in list order.
/// </summary>
public class SideBySideTests
{
    [Fact]
    public void Characters_that_reach_each_other_only_through_their_pair_are_updated_one_after_the_other()
    {
        var (space, characters, looper) = ThreeCharacters(apart: 1.3m);

        // They stand close, but not touching, so that no contact joins their islands: only their pair links them.
        space.Step(3);
        Assert.NotNull(space.NarrowPhase.GetPair(Collidable(characters[0]), Collidable(characters[1])));
        Assert.NotSame(Island(characters[0]), Island(characters[1]));

        looper.Clusters.Clear();
        space.Update();
        Assert.Equal([2], looper.Clusters);
    }

    [Fact]
    public void A_step_in_which_characters_of_one_cluster_sleep_updates_them_all_in_order()
    {
        var (space, characters, looper) = ThreeCharacters();
        for (var step = 0; step < 600 && Island(characters[0]).IsActive; step++)
            space.Update();
        Assert.False(Island(characters[0]).IsActive, "The two that touch fall asleep.");
        Assert.Same(Island(characters[0]), Island(characters[1]));

        looper.Clusters.Clear();
        space.Update();
        Assert.Empty(looper.Clusters);

        // Awake, the same three run side by side.
        characters[0].Body.ActivityInformation.Activate();
        characters[2].Body.ActivityInformation.Activate();
        space.Update();
        Assert.Equal([2], looper.Clusters);
    }

    public static TheoryData<string> NoneAndEachLooper => ["none", .. Loopers.Names];

    [Theory]
    [MemberData(nameof(NoneAndEachLooper))]
    public void A_characters_box_reaches_down_by_its_step_height_once_the_boxes_are_refreshed(string looperName)
    {
        var looper = Loopers.CreateOrNone(looperName);
        using (looper as IDisposable)
        {
            var space = new Space(looper);
            space.Add(new Box(new FixVector3(0, -0.5m, 0), 40, 1, 40));
            var characters = new List<CharacterController>();
            for (var i = 0; i < 40; i++)
            {
                characters.Add(new CharacterController(new FixVector3(i * 3 - 60, 0.845m, 0)));
                space.Add(characters[i]);
            }
            var reach = characters[0].StepManager.MaximumStepHeight;
            var boxes = new List<BoundingBox>();
            space.BoundingBoxUpdater.Finishing += () =>
                boxes.AddRange(characters.Select(character => character.Body.CollisionInformation.BoundingBox));
            space.Update();

            // The body's own box ends at its feet and head; the reach adds the step height once, at both ends.
            for (var i = 0; i < characters.Count; i++)
            {
                var body = characters[i].Body;
                var (feet, head) = (body.Position.y - body.Height / 2, body.Position.y + body.Height / 2);
                Assert.InRange((double)boxes[i].Min.y, (double)(feet - reach) - 0.1, (double)(feet - reach));
                Assert.InRange((double)boxes[i].Max.y, (double)(head + reach), (double)(head + reach) + 0.1);
            }
        }
    }

    [Theory]
    [MemberData(nameof(NoneAndEachLooper))]
    public void A_handler_added_between_characters_sees_only_the_boxes_of_those_added_before_it_widened(
        string looperName
    )
    {
        var looper = Loopers.CreateOrNone(looperName);
        using (looper as IDisposable)
        {
            var space = new Space(looper);
            space.Add(new Box(new FixVector3(0, -0.5m, 0), 200, 1, 200));
            var characters = new List<CharacterController>();
            var seen = new List<(int Before, Fix64[] Lows)>();
            for (var i = 0; i < 60; i++)
            {
                // 20 characters, a handler of the game's, 39 more, another handler, and the last character.
                if (i is 20 or 59)
                {
                    var before = characters.Count;
                    space.BoundingBoxUpdater.Finishing += () =>
                        seen.Add((before, [.. characters.Select(c => c.Body.CollisionInformation.BoundingBox.Min.y)]));
                }
                characters.Add(new CharacterController(new FixVector3(i * 3 - 90, 0.845m, 0)));
                space.Add(characters[i]);
            }
            space.Update();

            var widened = characters.Select(c => c.Body.CollisionInformation.BoundingBox.Min.y).ToArray();
            Assert.Equal(2, seen.Count);
            foreach (var (before, lows) in seen)
            {
                for (var j = 0; j < characters.Count; j++)
                {
                    if (j < before)
                        Assert.Equal(widened[j], lows[j]);
                    else
                        Assert.True(
                            lows[j] > widened[j],
                            $"character {j} was widened before the handler after {before}"
                        );
                }
            }
        }
    }

    /// <summary>Two characters that stand side by side, touching unless further apart, and one far from them, on a looper that notes their clusters.</summary>
    private static (Space, CharacterController[], ClusterCounter) ThreeCharacters(decimal apart = 1.15m)
    {
        var looper = new ClusterCounter();
        var space = new Space(looper);
        space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
        space.Add(new Box(new FixVector3(0, -0.5m, 0), 40, 1, 40));
        CharacterController[] characters =
        [
            new(new FixVector3(0, 0.845m, 0)),
            new(new FixVector3(apart, 0.845m, 0)),
            new(new FixVector3(10, 0.845m, 10)),
        ];
        foreach (var character in characters)
            space.Add(character);
        return (space, characters, looper);
    }

    private static Collidable Collidable(CharacterController character) => character.Body.CollisionInformation;

    private static SimulationIsland Island(CharacterController character) =>
        character.Body.ActivityInformation.SimulationIsland!;

    /// <summary>Runs every loop forward on the caller, and notes how many clusters each loop of characters has.</summary>
    private sealed class ClusterCounter : IParallelLooper
    {
        public List<int> Clusters { get; } = [];

        public int ThreadCount => 4;

        public void ForLoop(int startIndex, int endIndex, Action<int> loopBody)
        {
            // Cluster 0, those that must run on the caller, is run apart and may be empty.
            if (loopBody.Target is SideBySideUpdates && loopBody.Method.Name == "UpdateCluster")
                Clusters.Add(endIndex - startIndex);
            for (var i = startIndex; i < endIndex; i++)
                loopBody(i);
        }
    }
}
