/*
 * Makes the ground both as something to collide with and as something to see. Build adds the yard
 * as a box, the hills as a grid of heights, and four boxes without a look as the fence. HeightAt
 * alone shapes the hills: AddHills samples it into the terrain, then draws the triangles read back
 * from that terrain, so that the picture matches the collision.
 */
using System.Numerics;
using Kelvane.Bridge.Physics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Mathematics;
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Core;
using Kelvane.Physics.Core.Bodies;
using Kelvane.Physics.Core.Collidables;

namespace ScriptHotFix.Scenes.Physics;

/// <summary>The ground: a level yard whose top is at height 0, the hills around it, and an unseen fence.</summary>
internal static class Landscape
{
    /// <summary>
    /// The grid is 48 * 3 = 144 wide, from -72 to 72, so the hills run on past the fence at 42.
    /// </summary>
    private const int Cells = 48;
    private const int CellSize = 3;
    /// <summary>
    /// Width and depth must be multiples of 6, as AddYard counts tiles of 3 from the middle by
    /// whole division. A width of 30 gives columns -5 to 4, which cover -15 to 15.
    /// </summary>
    private const int YardWidth = 30;
    private const int YardDepth = 24;
    private const int FenceDistance = 42;

    public static void Build(SceneObject world, Space space)
    {
        AddYard(world);
        AddHills(world, space);
        // The boxes are 10 thick, so centres at 47 put their inner faces at 42.
        foreach (var side in new[] { -FenceDistance - 5, FenceDistance + 5 })
        {
            space.Add(new Box(new FixVector3(side, 0, 0), 10, 100, 100));
            space.Add(new Box(new FixVector3(0, 0, side), 100, 100, 10));
        }
    }

    private static void AddYard(SceneObject world)
    {
        var (size, center) = (new Vector3(YardWidth, 4, YardDepth), new Vector3(0, -2, 0));
        var yard = new SceneObject("Yard", world);
        yard.Add<BoxVolume>(box => (box.Size, box.Center) = (size, center));
        yard.Add<PhyTerrainEntity>();
        yard.AddShape(PrimitiveKind.Cube, Rgba.Hex(0x4a5390), size, center);

        var lightTiles =
            from x in Enumerable.Range(-YardWidth / 6, YardWidth / 3)
            from z in Enumerable.Range(-YardDepth / 6, YardDepth / 3)
            where (x + z) % 2 == 0
            from corner in new (int X, int Z)[] { (0, 0), (0, 1), (1, 1), (0, 0), (1, 1), (1, 0) }
            select new Vector3(3 * (x + corner.X), 0.01f, 3 * (z + corner.Z));
        yard.AddMesh(lightTiles.ToMesh(), Rgba.Hex(0x525c9c));
    }

    private static void AddHills(SceneObject world, Space space)
    {
        const int Edge = -Cells * CellSize / 2;
        var heights = new Fix64[Cells + 1, Cells + 1];
        for (var column = 0; column <= Cells; column++)
        {
            for (var row = 0; row <= Cells; row++)
                heights[column, row] = HeightAt(Edge + column * CellSize, Edge + row * CellSize);
        }
        // Has to repeat the spacing and offset of the sampling above, or the hills would not stand
        // where HeightAt put them.
        var scale = new FixVector3(CellSize, 1, CellSize);
        var placement = new AffineTransform(scale, FixQuaternion.Identity, new FixVector3(Edge, 0, Edge));
        var terrain = new Terrain(heights, placement) { Thickness = 4 };
        space.Add(terrain);

        // One mesh for each metre of height, as a mesh has one colour.
        foreach (var band in Triangles(terrain).GroupBy(corners => (int)corners.Average(corner => corner.Y)))
        {
            // Averages lie between -0.1 and 5.4 and the cast cuts toward zero, so the keys are 0
            // to 5 and the mix stays below 1.
            var color = Rgba.Mix(Rgba.Hex(0x2f7f7a), Rgba.Hex(0x9be0a8), band.Key / 6f);
            world.AddMesh(band.SelectMany(corners => corners).ToMesh(), color);
        }
    }

    // In fixed point, like all that the simulation sees: MathF.Sin may differ from one processor to the next.
    private static Fix64 HeightAt(Fix64 x, Fix64 z)
    {
        // How far the point lies outside the yard, on the axis where that is more; negative
        // inside.
        var fromYard = MathHelper.Max(Fix64.Abs(x) - YardWidth / 2, Fix64.Abs(z) - YardDepth / 2);
        var waves = 3 + 2 * Fix64.Sin(x / 6 + 1) * Fix64.Cos(z / 7) + Fix64.Sin((x + z) / 4) / 2;
        // The waves, 0.5 to 5.5 high, fade in over 12 units: at x = 21, z = 0, fromYard is 6 and
        // they count half. Within the yard the factor is 0, which leaves -0.1, so the terrain
        // stays hidden just beneath the yard's top.
        return waves * MathHelper.Clamp(fromYard / 12, 0, 1) - 0.1m;
    }

    // The engine draws the side of a triangle that is the underside to the terrain, so two corners change places.
    private static IEnumerable<Vector3[]> Triangles(Terrain terrain)
    {
        var placement = terrain.WorldTransform;
        for (var cell = 0; cell < Cells * Cells; cell++)
        {
            var (row, column) = Math.DivRem(cell, Cells);
            terrain.Shape.GetFirstTriangle(column, row, ref placement, out var a, out var b, out var c);
            yield return [(Vector3)a, (Vector3)c, (Vector3)b];
            terrain.Shape.GetSecondTriangle(column, row, ref placement, out a, out b, out c);
            yield return [(Vector3)a, (Vector3)c, (Vector3)b];
        }
    }
}
