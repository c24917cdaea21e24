using Kelvane.Mathematics;
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Collision.Rules;
using Kelvane.Physics.Core.Bodies;
using Kelvane.Physics.Core.BroadPhases;
using Kelvane.Physics.Core.Entities;

namespace Kelvane.Benchmarks.Scenes;

/// <summary>
/// A pile on one of the broad phases, with one more body that moves on its own: near the pile, far out, flung so fast
/// that its box stretches over thousands of units, or so large that its box spans most of the range of a number.
/// </summary>
/// <remarks>
/// That body meets nothing, so a step costs more than the same scene with it near the pile only where the broad phase
/// pays for where it is or how large it is. The pile is always awake and the body keeps its speed.
/// </remarks>
internal sealed class OutlierScene : SpaceScene
{
    public static readonly string[] BroadPhases = ["hierarchy", "grid", "sweep", "brute"];
    public static readonly string[] Outliers = ["near", "far", "flung", "fast", "span"];

    public OutlierScene(string broadPhase, string outlier, int count)
    {
        Space.BroadPhase = broadPhase switch
        {
            "hierarchy" => new DynamicHierarchy(),
            "grid" => new Grid2DSortAndSweep(),
            "sweep" => new SortAndSweep1D(),
            _ => new BruteForce(),
        };
        StackScenes.Pile(this, count);
        Add(Outlier(outlier));
    }

    private static Entity Outlier(string kind)
    {
        var (position, velocity, radius) = kind switch
        {
            "near" => (new FixVector3(0, 40, 0), new FixVector3(1, 0, 1), F64.C0p5),
            "far" => (new FixVector3(2_000_000_000, 2_000_000_000, 2_000_000_000), new FixVector3(1, 0, 1), F64.C0p5),
            // Its box, stretched over a step, is 1,500 units square on y and z, and moves as far each step.
            "flung" => (new FixVector3(0, 1000, 0), new FixVector3(0, 90_000, 90_000), F64.C0p5),
            // The same at 10,000 units a step, as a body that has blown up.
            "fast" => (new FixVector3(0, 1000, 0), new FixVector3(0, 600_000, 600_000), F64.C0p5),
            _ => (FixVector3.Zero, new FixVector3(1, 0, 1), (Fix64)2_000_000_000),
        };
        var body = new Sphere(position, radius) { LinearVelocity = velocity };
        body.CollisionInformation.CollisionRules.Personal = CollisionRule.NoBroadPhase;
        return body;
    }
}
