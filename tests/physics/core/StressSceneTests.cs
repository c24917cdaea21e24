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

    /// <summary>
    /// Jointed bodies: in the first four a light body held to one 22 to 99 times heavier, in the last a pair of 1.65 and
    /// 0.81 on a prismatic joint. While each step's joints, limits and motors started from all of their last impulse,
    /// a jointed body of each scene gained energy from nowhere and passed its limit a few frames before the last one
    /// given here.
    /// </summary>
    [Theory]
    [InlineData(59, 110)]
    [InlineData(144, 50)]
    [InlineData(284, 150)]
    [InlineData(118, 150)]
    [InlineData(213, 100)]
    public void A_jointed_body_gains_no_energy_from_nowhere(int seed, int frames)
    {
        var scene = new StressScene(seed);
        Assert.Contains(scene.Kind, (StressKind[])[StressKind.Prismatic, StressKind.Mixed]);
        Assert.Null(scene.Run(frames));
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

    /// <summary>
    /// A body in free fall under the integrator, which takes the new speed to move: each step of dt it loses
    /// ½·m·g²·dt² of mechanical energy, and the solver touches it not at all.
    /// </summary>
    [Fact]
    public void The_energy_ledger_of_a_falling_body_loses_what_the_integrator_takes()
    {
        var scene = new StressScene(0);
        Assert.Equal("Update()", scene.Stepping);
        var top = scene.Space.Entities[1];
        foreach (var body in scene.Space.Entities)
        {
            if (body.Position.y > top.Position.y)
                top = body;
        }
        top.LinearDamping = 0;
        top.AngularDamping = 0;
        // In its first step a body at rest is damped as one that is coming to rest; the ledger starts after it.
        Assert.Null(scene.Step());
        var ledger = EnergyLedger.Start(scene, top);
        Assert.Single(ledger.Group);
        var (mass, g, dt) = (
            (double)top.Mass,
            (double)StressScene.GravityY,
            (double)scene.Space.TimeStepSettings.TimeStepDuration
        );
        for (var step = 1; step <= 5; step++)
        {
            Assert.Null(ledger.Step());
            var frame = ledger.Frames[^1];
            Assert.Equal(-step * 0.5 * mass * g * g * dt * dt, frame.Change, 1e-6);
            Assert.Equal(0, frame.SolverWork, 1e-9);
            Assert.Equal(0, frame.MotorWork);
        }
        Assert.Equal((0.0, 0, 0), ledger.LargestGain());
    }

    /// <summary>
    /// In a pile of compounds, two dynamic bodies that touch through a compound's contacts are not joined: the ledger
    /// of one holds it alone, and counts the contact as one with a body outside it.
    /// </summary>
    [Fact]
    public void The_energy_ledger_counts_a_compound_contact_as_outside_the_group_not_as_a_joint()
    {
        var scene = new StressScene(1);
        Assert.Equal(StressKind.Compounds, scene.Kind);
        Entity? touching = null;
        for (var frame = 0; frame < 150 && touching is null; frame++)
        {
            Assert.Null(scene.Step());
            foreach (var updateable in scene.Space.Solver.SolverUpdateables)
            {
                if (
                    updateable is ContactManifoldConstraintGroup { IsActiveInSolver: true }
                    && updateable.InvolvedEntities.Count(entity => entity.IsDynamic) == 2
                )
                    touching = updateable.InvolvedEntities[0];
            }
        }
        Assert.NotNull(touching);

        var ledger = EnergyLedger.Start(scene, touching);
        Assert.Single(ledger.Group);
        Assert.Null(ledger.Step());
        Assert.True(ledger.Frames[^1].OutsideContacts > 0);
    }
}
