/*
 * Finds one path per step between two random places on a navigation mesh and hashes the points of
 * the results. The constructor generates a grid with holes, writes it to JSON, loads the mesh from
 * that and prints how long the loading and its stages took. Grid and places draw on one seeded
 * generator in a fixed order, so an extra draw anywhere changes everything after it and with it
 * the hash.
 */
using System.Diagnostics;
using Kelvane.Collision2D.PathFinding;
using Kelvane.Collision2D.PathFinding.Location;
using Kelvane.Lockstep.Json;
using Kelvane.Mathematics.Decimals;
using Random = Kelvane.Mathematics.Decimals.Random;

namespace Kelvane.Benchmarks.Scenes;

/// <summary>Paths between random triangles of an uneven grid from which about one cell in eight is missing.</summary>
internal sealed class NavMeshScene : IScene
{
    private const int CellSize = 4;
    private const int CellsPerHole = 8;

    private readonly TriangleNavMesh mesh;
    private readonly List<Triangle> triangles;
    /// <summary>
    /// One path object is handed to every search instead of a new one each step.
    /// </summary>
    private readonly TrianglePointPath path = new();
    private readonly StateHash points = new();
    private Random random = new(1);

    public NavMeshScene(int count)
    {
        var document = JsonUtil.ToJson(NewGrid(count));
        // The clock starts after the JSON is written, so only the loading counts.
        var start = Stopwatch.GetTimestamp();
        mesh = new TriangleNavMesh(document);
        var loaded = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        triangles = mesh.GetGraph().getTriangles();
        Console.WriteLine($"The mesh loaded in {loaded:F0} ms; {TimeTheParts(document)}.");
    }

    public int Bodies => triangles.Count;

    public void Step()
    {
        // Without a path the result is null, and the step adds nothing to the hash.
        foreach (var point in mesh.FindPath(RandomPlace(), RandomPlace(), path) ?? [])
            points.Add(point._x, point._y, point._z);
    }

    /// <summary>
    /// Hands out the running hash itself, which later steps go on adding to.
    /// </summary>
    public StateHash Hash() => points;

    /// <summary>
    /// Loads the mesh once more a stage at a time. The graph builds its own tree, so a second tree is built alone to
    /// show its share; on a busy machine the two trees' times differ.
    /// </summary>
    private static string TimeTheParts(string document)
    {
        var start = Stopwatch.GetTimestamp();
        var data = JsonUtil.ToObject<TriangleData>(document)!;
        var read = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        start = Stopwatch.GetTimestamp();
        var graph = new TriangleGraph(data, 1);
        var built = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        start = Stopwatch.GetTimestamp();
        new BspTree().Init(graph.getTriangles());
        var tree = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return $"the document took {read:F0} ms, the graph with its tree {built:F0}, and a tree alone {tree:F0}";
    }

    /// <summary>
    /// The centre of a triangle lies on the mesh, so both ends of a path do too. The two may fall
    /// on the same triangle.
    /// </summary>
    private LVector3 RandomPlace() => triangles[random.Next(triangles.Count)].center;

    private TriangleData NewGrid(int triangleCount)
    {
        // Two triangles a cell with one cell in eight missing means dividing the count by 7/4:
        // 2000 triangles need 1142 cells before the root. Very small counts still get a grid of
        // two by two.
        var cells = Math.Max(2, LMath.Sqrt(triangleCount * CellsPerHole / (2 * (CellsPerHole - 1))) + 1);
        var side = cells + 1;
        var vertices = new LVector3[side * side];
        var indices = new List<int>();
        for (var v = 0; v < vertices.Length; v++)
        {
            var (row, column) = Math.DivRem(v, side);
            vertices[v] = (new LVector2(column, row) * CellSize + random.NextVector2()).ToInt3;
            // The bounds are tested first, so the last row and column of vertices make no draw for
            // a cell.
            if (row < cells && column < cells && random.Next(CellsPerHole) != 0)
                indices.AddRange([v, v + side, v + side + 1, v, v + side + 1, v + 1]);
        }
        return new TriangleData { pathVertices = vertices, pathTriangles = [.. indices] };
    }
}
