using Kelvane.Benchmarks.Stress;

namespace Kelvane.Physics.Tests.Core;

/// <summary>A few seeds of the stress benchmark, whose scenes no body may leave faster than its falls allow.</summary>
public class StressSceneTests
{
    /// <summary>Piles of convex and compound bodies: 35 and 56 threw a small triangle body out of the pile.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(35)]
    [InlineData(56)]
    public void No_body_of_a_random_pile_gains_more_speed_than_its_fall_gives(int seed)
    {
        var scene = new StressScene(seed);
        Assert.Contains(scene.Kind, (StressKind[])[StressKind.Pile, StressKind.Compounds]);
        Assert.Null(scene.Run(150));
    }

    /// <summary>
    /// A mixed scene in which contacts squeeze a light cone that carries a prismatic joint's line: the line's impulse,
    /// applied at the foot of the line, spun the cone up until it left at 94 units a second in frame 74.
    /// </summary>
    [Fact]
    public void A_light_body_squeezed_on_a_prismatic_joint_is_not_flung()
    {
        var scene = new StressScene(223);
        Assert.Equal(StressKind.Mixed, scene.Kind);
        Assert.Null(scene.Run(100));
    }

    [Fact]
    public void A_body_that_moves_faster_than_the_scene_allows_blows_it_up()
    {
        var scene = new StressScene(0);
        var body = scene.Space.Entities[1];
        body.LinearVelocity = new FixVector3(0, (Fix64)scene.SpeedLimit + 1, 0);
        var blowUp = scene.Step();
        Assert.NotNull(blowUp);
        Assert.Equal(0, blowUp.Step);
    }
}
