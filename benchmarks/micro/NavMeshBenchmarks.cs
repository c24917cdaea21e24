/*
 * Measures point lookups in a navigation mesh, once for places on its triangles and once for
 * places off them. Load runs untimed for each triangle count: it builds a jittered grid with
 * holes, passes it through JSON into the mesh and fills the two arrays of places. Both benchmarks
 * then send one array through Lookup, so they differ only in the places asked for.
 */
using BenchmarkDotNet.Attributes;
using Kelvane.Collision2D.PathFinding;
using Kelvane.Lockstep.Json;
using Kelvane.Mathematics.Decimals;
using Random = Kelvane.Mathematics.Decimals.Random;

namespace Kelvane.Benchmarks.Micro;

/// <summary>
/// The time to find the triangle under a point of a grid mesh from which about one cell in eight is missing: on a
/// triangle, and beside the mesh, in a missing cell or just outside its edge.
/// </summary>
public class NavMeshBenchmarks
{
    private const int Count = 256;
    private const int CellSize = 4;
    private const int CellsPerHole = 8;

    private readonly LVector3[] on = new LVector3[Count];
    private readonly LVector3[] beside = new LVector3[Count];
    private TriangleNavMesh mesh = null!;

    [Params(2_000, 20_000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Load()
    {
        var random = new Random(1);
        // A cell gives two triangles and seven cells in eight are kept, so cells² · 2 · 7/8 must
        // reach the wanted count. For 2000 the root is 33.8, cut to 33 and raised to 34, which
        // gives about 2023 triangles.
        var cells = (int)Math.Sqrt(Triangles * CellsPerHole / (2.0 * (CellsPerHole - 1))) + 1;
        var side = cells + 1;
        var vertices = new LVector3[side * side];
        var (indices, holes) = (new List<int>(), new List<LVector3>());
        for (var v = 0; v < vertices.Length; v++)
        {
            var (row, column) = Math.DivRem(v, side);
            vertices[v] = (new LVector2(column, row) * CellSize + random.NextVector2()).ToInt3;
            // The last row and column of vertices close the cells before them and start none of
            // their own.
            if (row >= cells || column >= cells)
                continue;
            if (random.Next(CellsPerHole) != 0)
                indices.AddRange([v, v + side, v + side + 1, v, v + side + 1, v + 1]);
            else
                holes.Add(new LVector3(column * CellSize + CellSize / 2, 0, row * CellSize + CellSize / 2));
        }
        var document = JsonUtil.ToJson(new TriangleData { pathVertices = vertices, pathTriangles = [.. indices] });
        mesh = new TriangleNavMesh(document);

        var triangles = mesh.GetGraph().getTriangles();
        var extent = cells * CellSize;
        for (var i = 0; i < Count; i++)
        {
            on[i] = triangles[random.Next(triangles.Count)].center;
            // Half in holes, half a unit or two beyond one of the four edges.
            var along = random.Next(extent);
            var outside = -1 - random.Next(2);
            // Even i falls in a hole; odd i takes the edges in turn, so 1, 3, 5 and 7 go beyond
            // low z, high z, low x and high x.
            beside[i] = (i % 2, i / 2 % 4) switch
            {
                (0, _) => holes[random.Next(holes.Count)],
                (_, 0) => new LVector3(along, 0, outside),
                (_, 1) => new LVector3(along, 0, extent + 1 - outside),
                (_, 2) => new LVector3(outside, 0, along),
                _ => new LVector3(extent + 1 - outside, 0, along),
            };
        }
        Console.WriteLine(
            $"// {triangles.Count} triangles: {Lookup(on)} of {Count} places on them found, {Lookup(beside)} beside"
        );
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public int LookupOn() => Lookup(on);

    [Benchmark(OperationsPerInvoke = Count)]
    public int LookupBeside() => Lookup(beside);

    /// <summary>
    /// Returning the hits keeps the lookups from being optimised away and gives Load its counts to
    /// print.
    /// </summary>
    private int Lookup(LVector3[] places)
    {
        var found = 0;
        foreach (var place in places)
            found += mesh.GetTriangle(place) is null ? 0 : 1;
        return found;
    }
}
