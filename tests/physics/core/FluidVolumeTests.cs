/*
 * Checks the velocities that water gives to bodies against sums worked by hand. Tests adjust the
 * volume held in a field, which xUnit makes anew for each test, then Pool puts it in a space with
 * the bodies and the space is stepped. Crates are compared exactly; only the raft, which has to
 * settle, gets a tolerance.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core;

public class FluidVolumeTests
{
    /// <summary>
    /// The surface is at y = 0 and the water reaches 10 down. Up has length 2, yet lifts come out
    /// as for a unit vector.
    /// </summary>
    private readonly FluidVolume water = new(
        V(0, 2, 0),
        -10,
        [
            [V(-100, 0, -100), V(100, 0, -100), V(0, 0, 100)],
        ],
        10,
        1,
        0,
        0
    );

    /// <summary>
    /// Wholly under, a crate of volume 8 and mass 4 gains 80 / 4 * 0.125 = 2.5 and loses 1.25 to
    /// gravity. At y = 0.5 a quarter is under: 0.625 - 1.25 = -0.625. At y = -50 it is beneath the
    /// water; x = 90 is within the triangle's bounds but outside the triangle.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0.5, -0.625)]
    [InlineData(0, -5, 1.25)]
    [InlineData(0, 5, -1.25)]
    [InlineData(0, -50, -1.25)]
    [InlineData(90, -5, -1.25)]
    public void A_box_half_as_dense_as_the_water_is_lifted_by_what_it_displaces(double x, double y, double speed)
    {
        var box = Crate(V(x, y, 0));
        Pool(box).Step();
        Assert.Equal((V(0, speed, 0), default), (box.LinearVelocity, box.AngularVelocity));
    }

    [Fact]
    public void Multipliers_rules_and_the_current_act_on_single_bodies()
    {
        var (dense, exempt, fast) = (Crate(V(0, -5, 0)), Crate(V(5, -5, 0)), Crate(V(10, -5, 0)));
        water.DensityMultipliers[dense] = 2;
        exempt.CollisionInformation.CollisionRules.Personal = CollisionRule.NoSolver;
        fast.LinearVelocity = V(0, 0, 6);
        (water.FlowDirection, water.FlowForce, water.MaxFlowSpeed) = (V(0, 0, 4), 8, 5);
        Pool(dense, exempt, fast).Step();
        // The multiplier divides the lift: 2.5 / 2 - 1.25 = 0. The current adds 8 * 0.125 / 4 =
        // 0.25, but nothing to a body already faster than 5.
        Assert.Equal(V(0, 0, 0.25), dense.LinearVelocity);
        Assert.Equal(V(0, -1.25, 0), exempt.LinearVelocity);
        Assert.Equal(V(0, 1.25, 6), fast.LinearVelocity);
    }

    [Fact]
    public void A_tilted_raft_settles_level_and_half_sunk_in_water_that_faces_any_way()
    {
        var up = FixVector3.Normalize(V(1, 2, 0));
        var tilt = Turn(V(0, 0, 1), -Math.Atan(0.5) * 180 / Math.PI);
        water.SurfaceTriangles =
        [
            [.. water.SurfaceTriangles[0].Select(v => FixQuaternion.Transform(v, tilt) + up * 3)],
        ];
        (water.UpVector, water.LinearDamping, water.AngularDamping) = (up, F(0.9), F(0.9));
        // Half as dense as the water, so its centre should rest on the surface, 3 along up. It
        // starts about 26.6 degrees askew.
        var raft = new Box(up * 4, 4, 1, 4, 8);
        raft.ActivityInformation.IsAlwaysActive = true;
        var space = Pool(raft);
        space.ForceUpdater.Gravity = up * -10;

        // Damping acts between gravity and buoyancy, so with a long step the raft would ride visibly high.
        space.TimeStepSettings.TimeStepDuration = F(0.02);
        space.Step(1200);
        AssertNear(3, FixVector3.Dot(raft.Position, up), 0.02);
        AssertNear(up, raft.OrientationMatrix.Up, 0.02);
    }

    [Fact]
    public void A_looper_lifts_every_body_of_a_crowd()
    {
        // Crates 2 wide stand 3 apart, so no contact disturbs their speeds.
        var crates = Enumerable.Range(0, 36).Select(i => Crate(V(i % 6 * 3, -5, i / 6 * 3))).ToArray();
        var space = Pool(crates);
        var looper = new BackwardLooper();
        water.ParallelLooper = looper;
        space.Step();
        Assert.True(looper.WasUsed);
        Assert.All(crates, crate => Assert.Equal(V(0, 1.25, 0), crate.LinearVelocity));
    }

    private static Box Crate(FixVector3 position) =>
        new(position, 2, 2, 2, 4) { LinearDamping = 0, AngularDamping = 0 };

    private Space Pool(params Entity[] bodies)
    {
        var space = Weightless([water, .. bodies]);
        space.TimeStepSettings.TimeStepDuration = F(0.125);
        space.ForceUpdater.Gravity = V(0, -10, 0);
        space.DeactivationManager.UseStabilization = false;
        return space;
    }

    /// <summary>
    /// Runs the loop on the caller from the last index to the first, so a result that hangs on body
    /// order would show.
    /// </summary>
    private sealed class BackwardLooper : IParallelLooper
    {
        public bool WasUsed { get; private set; }

        public int ThreadCount => 2;

        public void ForLoop(int startIndex, int endIndex, Action<int> loopBody)
        {
            WasUsed = true;
            for (int i = endIndex - 1; i >= startIndex; i--)
                loopBody(i);
        }
    }
}
