using Kelvane.Mathematics;
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Core.Bodies;
using Kelvane.Physics.Core.Constraints.Joints;
using Kelvane.Physics.Core.Constraints.Limits;

namespace Kelvane.Benchmarks.Scenes;

/// <summary>
/// Chains of ten boxes, each link held to the one before by a ball socket and a swing limit, dropped in layers onto a
/// pile of 600 boxes, over whose sides they come to hang. None may sleep.
/// </summary>
internal static class ChainScene
{
    private const int Links = 10;
    private const int PileBoxes = 600;
    private const int ChainsPerLayer = 12;

    public static SpaceScene Create(int chains)
    {
        var scene = StackScenes.OnGround(StackScenes.PilePositions(PileBoxes).Select(StackScenes.Cube));
        for (var chain = 0; chain < chains; chain++)
        {
            var (layer, row) = Math.DivRem(chain, ChainsPerLayer);
            var height = 17 + 1.2m * layer;
            var depth = row - (ChainsPerLayer - 1) / 2m;
            Box? previous = null;
            for (var n = 0; n < Links; n++)
            {
                // Every other layer runs across the one below it.
                var along = n - (Links - 1) / 2m;
                var position =
                    layer % 2 == 0 ? new FixVector3(along, height, depth) : new FixVector3(depth, height, along);
                var axis = layer % 2 == 0 ? FixVector3.UnitX : FixVector3.UnitZ;
                var (x, z) = layer % 2 == 0 ? (0.9m, 0.3m) : (0.3m, 0.9m);
                var link = new Box(position, x, 0.3m, z, 1);
                link.ActivityInformation.IsAlwaysActive = true;
                scene.Add(link);
                if (previous != null)
                {
                    scene.Space.Add(new BallSocketJoint(previous, link, position - axis / 2));
                    scene.Space.Add(new SwingLimit(previous, link, axis, axis, Fix64.PiOver4));
                }
                previous = link;
            }
        }
        return scene;
    }
}
