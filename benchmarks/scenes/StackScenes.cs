/*
 * Generates starting positions, turns them into bodies and sets these on a ground box whose top is
 * at y = 0. The positions are lazy: bodies come into being only as OnGround walks the sequence and
 * adds them. The ground goes straight into the space, so the scene's figures leave it out.
 */
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Core.Bodies;
using Kelvane.Physics.Core.Entities;

namespace Kelvane.Benchmarks.Scenes;

/// <summary>Bodies of mass 1 stacked on flat ground. None may sleep, so every step does the full work.</summary>
internal static class StackScenes
{
    private const int PyramidRows = 20;
    private const int PileLayers = 10;

    /// <summary>
    /// Row r holds 20 - r cubes, 210 in all. The bottom row runs from x = -10.45 to 10.45, and each
    /// row above starts 0.55 further in, half the spacing of 1.1, so a cube rests across two below.
    /// Centres at row + 0.5 make the rows touch without a gap.
    /// </summary>
    public static IScene Pyramid() =>
        OnGround(
            from row in Enumerable.Range(0, PyramidRows)
            from i in Enumerable.Range(0, PyramidRows - row)
            select Cube(new FixVector3(1.1m * i + 0.55m * row - 10.45m, row + 0.5m, 0))
        );

    public static IScene Pile(int count) => OnGround(PilePositions(count).Select(Cube));

    /// <summary>Builds the pile in a scene that may have its own broad phase.</summary>
    public static void Pile(SpaceScene scene, int count) => OnGround(PilePositions(count).Select(Cube), scene);

    public static IScene Mixed(int count) =>
        OnGround(
            PilePositions(count)
                .Select(
                    (position, n) =>
                        (n % 4) switch
                        {
                            0 => Cube(position),
                            1 => new Sphere(position, 0.5m, 1),
                            2 => new Capsule(position, 0.5m, 0.25m, 1),
                            _ => new Cylinder(position, 1, 0.5m, 1),
                        }
                )
        );

    internal static Entity Cube(FixVector3 position) => new Box(position, 1, 1, 1, 1);

    /// <summary>A square of columns with gaps between the layers, and every other layer shifted sideways.</summary>
    internal static IEnumerable<FixVector3> PilePositions(int count)
    {
        // Finds the smallest square of columns that holds the count at ten to a column: 1000
        // bodies give a side of 10, 1001 give 11.
        var side = 1;
        while (side * side * PileLayers < count)
            side++;
        for (var n = 0; n < count; n++)
        {
            // Columns fill from the bottom up, one after another: n = 23 is layer 3 of column 2,
            // at height 5.5 and shifted by 0.25.
            var (column, layer) = Math.DivRem(n, PileLayers);
            var shift = 0.25m * (layer % 2);
            yield return new FixVector3(
                1.5m * (column % side - side / 2m) + shift,
                1 + 1.5m * layer,
                1.5m * (column / side - side / 2m) + shift
            );
        }
    }

    internal static SpaceScene OnGround(IEnumerable<Entity> bodies, SpaceScene? scene = null)
    {
        scene ??= new SpaceScene();
        scene.Space.Add(new Box(new FixVector3(0, -0.5m, 0), 200, 1, 200));
        foreach (var body in bodies)
        {
            body.ActivityInformation.IsAlwaysActive = true;
            scene.Add(body);
        }
        return scene;
    }
}
