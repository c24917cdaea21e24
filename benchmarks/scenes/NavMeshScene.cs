using System.Diagnostics;
using Kelvane.Collision2D.PathFinding;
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
    private readonly TrianglePointPath path = new();
    private readonly StateHash points = new();
    private Random random = new(1);

    public NavMeshScene(int count)
    {
        var document = JsonUtil.ToJson(NewGrid(count));
        var start = Stopwatch.GetTimestamp();
        mesh = new TriangleNavMesh(document);
        Console.WriteLine($"The mesh loaded in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms.");
        triangles = mesh.GetGraph().getTriangles();
    }

    public int Bodies => triangles.Count;

    public void Step()
    {
        foreach (var point in mesh.FindPath(RandomPlace(), RandomPlace(), path) ?? [])
            points.Add(point._x, point._y, point._z);
    }

    public StateHash Hash() => points;

    private LVector3 RandomPlace() => triangles[random.Next(triangles.Count)].center;

    private TriangleData NewGrid(int triangleCount)
    {
        var cells = Math.Max(2, LMath.Sqrt(triangleCount * CellsPerHole / (2 * (CellsPerHole - 1))) + 1);
        var side = cells + 1;
        var vertices = new LVector3[side * side];
        var indices = new List<int>();
        for (var v = 0; v < vertices.Length; v++)
        {
            var (row, column) = Math.DivRem(v, side);
            vertices[v] = (new LVector2(column, row) * CellSize + random.NextVector2()).ToInt3;
            if (row < cells && column < cells && random.Next(CellsPerHole) != 0)
                indices.AddRange([v, v + side, v + side + 1, v, v + side + 1, v + 1]);
        }
        return new TriangleData { pathVertices = vertices, pathTriangles = [.. indices] };
    }
}
