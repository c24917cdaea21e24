using Kelvane.Mathematics;
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Collision.Rules;
using Kelvane.Physics.Core.Bodies;
using Kelvane.Physics.Core.Constraints.Composed;
using Kelvane.Physics.Core.Constraints.Joints;
using Kelvane.Physics.Core.Constraints.Limits;
using Kelvane.Physics.Core.Entities;

namespace Kelvane.Benchmarks.Scenes;

/// <summary>Bouncy bodies on bouncy ground, and a body against each kind of joint limit, with bounciness set.</summary>
/// <remarks>
/// The drops and pushes give approach speeds from below the fade of a bounce, through it, to above the threshold, so
/// that the hash covers every branch of the bounce. The global bounce threshold keeps its default.
/// </remarks>
internal sealed class BounceScene : SpaceScene
{
    private const int Drops = 24;
    private const int Rows = 4;

    public BounceScene()
    {
        Space.Add(new Box(new FixVector3(0, -0.5m, 0), 200, 1, 200) { Material = new FixMaterial(0.5m, 0.3m, 0.9m) });
        DropBodies();
        for (var row = 0; row < Rows; row++)
            PushAgainstLimits(row);
    }

    /// <summary>Boxes and spheres from heights that give landing speeds of about 0.2 to 5.</summary>
    private void DropBodies()
    {
        for (var i = 0; i < Drops; i++)
        {
            var height = 0.002m + 0.0011m * i * i * i / 10;
            var position = new FixVector3(3 * i - 36, height + 0.5m, 0);
            Entity body = i % 2 == 0 ? new Box(position, 1, 1, 1, 1) : new Sphere(position, 0.5m, 1);
            body.Material = new FixMaterial(0.4m, 0.3m, (Fix64)(i % 5 + 1) / 5);
            body.LinearVelocity = new FixVector3((Fix64)(i % 3 - 1) / 4, 0, (Fix64)(i % 4) / 8);
            Add(body);
        }
    }

    /// <summary>One row of limits; each row has a higher threshold and a harder push than the one before.</summary>
    private void PushAgainstLimits(int row)
    {
        var (x, y, z) = (FixVector3.UnitX, FixVector3.UnitY, FixVector3.UnitZ);
        var threshold = 0.25m + 0.5m * row;
        var push = 0.5m + 0.9m * row;
        var lane = 10 + 6 * row;

        var tethered = Hang(new FixVector3(-20, 8, lane), new FixVector3(push, 0, push / 2), FixVector3.Zero);
        Space.Add(
            new DistanceLimit(null, tethered, tethered.Position + y, tethered.Position, 0.5m, 1.2m)
            {
                Bounciness = 1,
                BounceVelocityThreshold = threshold,
            }
        );

        var swinging = Hang(new FixVector3(-10, 8, lane), new FixVector3(push, 0, push / 3), FixVector3.Zero);
        Space.Add(new BallSocketJoint(null, swinging, swinging.Position + y));
        Space.Add(
            new SwingLimit(null, swinging, -y, -y, 0.4m) { Bounciness = 0.8m, BounceVelocityThreshold = threshold }
        );

        var twisting = Hang(
            new FixVector3(0, 8, lane),
            new FixVector3(push / 2, 0, push),
            new FixVector3(0, 2 * push, 0)
        );
        Space.Add(new BallSocketJoint(null, twisting, twisting.Position + y));
        Space.Add(
            new TwistLimit(null, twisting, -y, -y, -0.3m, 0.3m) { Bounciness = 1, BounceVelocityThreshold = threshold }
        );
        Space.Add(
            new EllipseSwingLimit(null, twisting, -y, 0.3m, 0.6m)
            {
                Bounciness = 0.7m,
                BounceVelocityThreshold = threshold,
            }
        );

        var hinged = Hang(new FixVector3(10, 8, lane), new FixVector3(push, 0, 0), FixVector3.Zero);
        var hinge = new RevoluteJoint(null, hinged, hinged.Position + y, z);
        hinge.Limit.IsActive = true;
        (hinge.Limit.MinimumAngle, hinge.Limit.MaximumAngle) = (-0.4m, 0.4m);
        (hinge.Limit.Bounciness, hinge.Limit.BounceVelocityThreshold) = (1, threshold);
        Space.Add(hinge);

        var sliding = new Box(new FixVector3(20, 3, lane), 1, 1, 1, 1)
        {
            LinearVelocity = new FixVector3(2 * push, 0, 0),
        };
        Add(sliding);
        var slider = new PrismaticJoint(null, sliding, sliding.Position, x, sliding.Position);
        slider.Limit.IsActive = true;
        (slider.Limit.Minimum, slider.Limit.Maximum) = (-0.5m, 0.5m);
        (slider.Limit.Bounciness, slider.Limit.BounceVelocityThreshold) = (1, threshold / 2);
        Space.Add(slider);
    }

    /// <summary>A box one below its anchor, moving.</summary>
    private Box Hang(FixVector3 anchor, FixVector3 velocity, FixVector3 spin)
    {
        var body = new Box(anchor - FixVector3.UnitY, 1, 1, 1, 1) { LinearVelocity = velocity, AngularVelocity = spin };
        Add(body);
        return body;
    }
}
