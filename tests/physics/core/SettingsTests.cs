/*
 * Checks that settings refuse bad values and that a space, once warm, steps without allocating on
 * the calling thread. Some settings are static, so the class belongs to a collection for
 * process-wide state.
 */
using static Kelvane.Physics.Tests.Core.Fixtures;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core;

[Collection(ProcessWideSettings.Name)]
public class SettingsTests
{
    [Fact]
    public void Values_out_of_range_are_refused()
    {
        // Refuses needs exactly this exception type, not a derived one, but compares only the
        // start of the message.
        Refuses<ArgumentException>(
            "Distance must be nonnegative.",
            () => CollisionDetectionSettings.MaximumContactDistance = -1
        );
        Refuses<ArgumentException>(
            "Value must be from zero to one.",
            () => DeactivationManager.MaximumSplitAttemptsFraction = 2
        );
        Refuses<ArgumentException>("Minimum split count", () => DeactivationManager.MinimumSplitAttempts = -1);
        Refuses<ArgumentException>(
            "Must use a positive",
            () => new Space().DeactivationManager.LowVelocityTimeMinimum = 0
        );
        Refuses<ArithmeticException>(
            "Invalid contact normal.",
            () => new Contact { Normal = new FixVector3(0, 0.9m, 0) }.Validate()
        );
    }

    // Runs alone, since other spaces would draw on the shared pools.
    [Fact]
    public void A_warm_step_allocates_nothing()
    {
        var space = Weightless(new Box(new FixVector3(0, -1, 0), 50, 1, 50));
        space.ForceUpdater.Gravity = new FixVector3(0, -10, 0);
        space.BufferedStates.Enabled = true;
        // Twenty cubes from x = -11 to 9.9 with gaps of 0.1, resting on the floor's top at y =
        // -0.5.
        var cubes = Enumerable.Range(-10, 20).Select(i => Cube(1.1m * i)).ToList();
        cubes.ForEach(space.Add);
        var touches = 0;
        cubes[0].CollisionInformation.Events.PairTouched += (_, _, _) => touches++;
        long Bounce()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var cube in cubes)
                cube.LinearVelocity = new FixVector3(0, 8, 0);
            for (var i = 0; i < 60; i++)
                space.Update(GameStep);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Early bounces may allocate while buffers and pools grow; only the sixth is measured.
        for (var i = 0; i < 5; i++)
            Bounce();

        touches = 0;
        Assert.Equal(0, Bounce());
        // Guards against an empty success: the measured bounce must include contacts and end with
        // the first cube asleep.
        Assert.True(touches > 0);
        Assert.False(cubes[0].ActivityInformation.IsActive);
    }
}
