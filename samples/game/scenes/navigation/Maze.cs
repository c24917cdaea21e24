using System.Numerics;
using Kelvane.Collision2D.PathFinding;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Lockstep.Json;
using Kelvane.Mathematics.Conversions;
using Kelvane.Mathematics.Decimals;

namespace ScriptHotFix.Scenes.Navigation;

/// <summary>A map drawn in text, with its nav mesh and its walls.</summary>
internal static class Maze
{
    private const int CellSize = 13;
    private const int Left = 88;
    private const int Far = -72;

    // The path finder takes an agent for a point, so the walls stand back from the mesh by the agent's radius.
    private const float WallThickness = CellSize - 2 * AgentView.Radius;

    private static readonly string[] Rows =
    [
        "...#.......",
        ".#.#.###.#.",
        ".#...#...#.",
        ".###.#.###.",
        "...#...#...",
        "##.###.#.##",
        "...#...#...",
        ".###.#.###.",
        ".....#...#.",
        ".###.###.#.",
        "...#.......",
    ];

    public static LVector3 Start => Center(1, 10);

    public static LVector3 FirstGoal => Center(9, 4);

    public static TriangleNavMesh Build(SceneObject parent)
    {
        var side = Rows.Length * CellSize + 7;
        parent.AddShape(
            PrimitiveKind.Cube,
            Palette.Card,
            new(side, 4, side),
            Center(5, 5).ToVector3() with
            {
                Y = -2.5f,
            }
        );

        var corners = new List<LVector3>();
        for (var row = 0; row < Rows.Length; row++)
        {
            for (var column = 0; column < Rows[row].Length; column++)
            {
                if (IsWall(column, row))
                    AddWall(parent, column, row);
                else
                    corners.AddRange(TwoTriangles(column, row));
            }
        }

        // A game would load this document with its map. Corners at the same place are joined on loading.
        var document = new TriangleData
        {
            pathVertices = [.. corners],
            pathTriangles = [.. Enumerable.Range(0, corners.Count)],
        };
        parent.AddMesh(corners.Select(corner => corner.ToVector3()).ToMesh(), Rgba.Hex(0x303870));
        return new TriangleNavMesh(JsonUtil.ToJson(document));
    }

    private static bool IsWall(int column, int row) => Rows.ElementAtOrDefault(row)?.ElementAtOrDefault(column) == '#';

    private static LVector3 Corner(int column, int row) =>
        new((LFloat)(Left + column * CellSize), LFloat.zero, (LFloat)(Far + row * CellSize));

    private static LVector3 Center(int column, int row) => (Corner(column, row) + Corner(column + 1, row + 1)) / 2;

    private static LVector3[] TwoTriangles(int column, int row)
    {
        var (first, opposite) = (Corner(column, row), Corner(column + 1, row + 1));
        return [first, Corner(column, row + 1), opposite, first, opposite, Corner(column + 1, row)];
    }

    /// <summary>Joins a wall cell to the wall cells to its right and in front of it.</summary>
    private static void AddWall(SceneObject parent, int column, int row)
    {
        var from = Center(column, row).ToVector3();
        foreach (var (nextColumn, nextRow) in new[] { (column + 1, row), (column, row + 1) })
        {
            if (!IsWall(nextColumn, nextRow))
                continue;
            var to = Center(nextColumn, nextRow).ToVector3();
            var size = to - from + new Vector3(WallThickness, 8, WallThickness);
            parent.AddShape(PrimitiveKind.Cube, Rgba.Hex(0x6a73b8), size, (from + to) / 2);
        }
    }
}
