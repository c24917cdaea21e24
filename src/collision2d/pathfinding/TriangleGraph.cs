using System.Runtime.CompilerServices;
using Kelvane.Collision2D.PathFinding.Location;
using Kelvane.Collision2D.PathFinding.Search;
using Kelvane.Collision2D.Shapes;
using Kelvane.Lockstep.Logging;

namespace Kelvane.Collision2D.PathFinding;

/// <summary>The triangles of a nav mesh, connected across their shared edges. Read-only once built.</summary>
public class TriangleGraph : IndexedGraph<Triangle>
{
    public readonly BspTree bspTree = new();

    private readonly NavMeshData _navMeshData;
    private readonly List<Triangle> _triangles;
    private readonly Dictionary<Triangle, List<Connection<Triangle>>> _sharedEdges;
    private readonly Dictionary<Triangle, List<Connection<Triangle>>> _isolatedEdgesMap;
    private readonly int _numDisconnectedEdges;
    private readonly int _numConnectedEdges;

    /// <summary>Normalises <paramref name="navMeshData"/> in place and builds the graph from it.</summary>
    /// <exception cref="InvalidDataException">The triangles or the vertices are missing.</exception>
    /// <exception cref="IndexOutOfRangeException">
    /// An index names no vertex, or the last triangle is incomplete.
    /// </exception>
    public TriangleGraph(NavMeshData navMeshData, int scale)
    {
        _navMeshData = navMeshData;
        navMeshData.check(scale);
        var indices = navMeshData.pathTriangles ?? throw new InvalidDataException("The nav mesh has no pathTriangles.");
        var vertices = navMeshData.pathVertices ?? throw new InvalidDataException("The nav mesh has no pathVertices.");

        _triangles = CreateTriangles(indices, vertices, keepIndices: scale != 1);
        Connect(_triangles, GetIndexConnections(indices, vertices.Length), vertices);
        (_sharedEdges, var sharedEdgeEnds) = MapEdges(_triangles, static triangle => triangle.connections);
        _numConnectedEdges = sharedEdgeEnds / 2;
        (_isolatedEdgesMap, _numDisconnectedEdges) = MapEdges(_triangles, BoundaryEdges);
        bspTree.Init(_triangles);

        Debug.Log(
            "mapId{0} triangles{1} totalEdges{2} connEdges{3} disConnEdges{4}",
            navMeshData.mapID,
            _triangles.Count,
            getNumTotalEdges(),
            _numConnectedEdges,
            _numDisconnectedEdges
        );
        WarnOfWinding(_triangles, navMeshData.mapID);
    }

    public int GetIndex(Triangle node) => node.index;

    public int GetNodeCount() => _sharedEdges.Count;

    public List<Connection<Triangle>>? GetConnections(Triangle fromNode) => _sharedEdges.GetValueOrDefault(fromNode);

    /// <summary>The triangle under a point, whatever its height, or null.</summary>
    public Triangle? GetTriangle(LVector3 point) =>
        bspTree.GetTriangle(point) is var index and >= 0 ? _triangles[index] : null;

    public NavMeshData getNavMeshData() => _navMeshData;

    public List<Triangle> getTriangles() => _triangles;

    public Dictionary<Triangle, List<Connection<Triangle>>> getPathSharedEdges() => _sharedEdges;

    public int getTriangleCont() => _triangles.Count;

    public int getNumDisconnectedEdges() => _numDisconnectedEdges;

    public int getNumConnectedEdges() => _numConnectedEdges;

    public int getNumTotalEdges() => _numDisconnectedEdges + _numConnectedEdges;

    // The steps of building are apart, and those with loops are compiled once and optimized, as a mesh is built once.

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Connect(List<Triangle> triangles, List<IndexConnection> links, LVector3[] vertices)
    {
        foreach (var link in links)
        {
            var (from, to) = (triangles[link.fromTriIndex], triangles[link.toTriIndex]);
            from.connections.Add(
                new TriangleEdge(from, to, vertices[link.edgeVertexIndex1], vertices[link.edgeVertexIndex2])
            );
        }
    }

    /// <summary>Maps each triangle to its edges of one kind, and counts them all.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (Dictionary<Triangle, List<Connection<Triangle>>>, int) MapEdges(
        List<Triangle> triangles,
        Func<Triangle, List<Connection<Triangle>>> edgesOf
    )
    {
        var (map, count) = (new Dictionary<Triangle, List<Connection<Triangle>>>(triangles.Count), 0);
        foreach (var triangle in triangles)
        {
            var edges = edgesOf(triangle);
            map.Add(triangle, edges);
            count += edges.Count;
        }
        return (map, count);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<Triangle> CreateTriangles(int[] indices, LVector3[] vertices, bool keepIndices)
    {
        var triangles = new List<Triangle>(indices.Length / 3);
        for (var i = 0; i + 3 <= indices.Length; i += 3)
            triangles.Add(
                new Triangle(Vertex(i), Vertex(i + 1), Vertex(i + 2), i / 3, keepIndices ? indices[i..(i + 3)] : [])
            );
        return triangles;

        LVector3 Vertex(int entry)
        {
            var index = indices[entry];
            if (index >= 0 && index < vertices.Length)
                return vertices[index];
            var error = new IndexOutOfRangeException(
                $"Triangle {entry / 3} uses vertex {index}, but the nav mesh has {vertices.Length} vertices."
            );
            Console.WriteLine(error);
            throw error;
        }
    }

    /// <summary>Both directions of each shared edge, ordered by the lower triangle index and then the higher.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<IndexConnection> GetIndexConnections(int[] indices, int vertexCount)
    {
        if (indices.Length % 3 != 0)
            throw new IndexOutOfRangeException($"pathTriangles has {indices.Length} entries, not a multiple of 3.");

        var (firstAt, triangles) = TrianglesAtEachVertex(indices, vertexCount);
        var links = new List<IndexConnection>();
        for (var i = 0; i < indices.Length / 3; i++)
        {
            // Every edge has one of the first two corners, so the other triangle is in one of their lists.
            var (first, second) = (indices[3 * i], indices[3 * i + 1]);
            var (p, pEnd, q, qEnd) = (firstAt[first], firstAt[first + 1], firstAt[second], firstAt[second + 1]);
            while (p < pEnd || q < qEnd)
            {
                // Both lists ascend, so taking the lesser head walks their union in order.
                var j = q == qEnd || (p < pEnd && triangles[p] <= triangles[q]) ? triangles[p] : triangles[q];
                while (p < pEnd && triangles[p] == j)
                    p++;
                while (q < qEnd && triangles[q] == j)
                    q++;
                if (j <= i || SharedEdge(indices.AsSpan(3 * i, 3), indices.AsSpan(3 * j, 3)) is not var (from, to))
                    continue;
                links.Add(new IndexConnection(from, to, i, j));
                links.Add(new IndexConnection(to, from, j, i));
            }
        }
        Debug.Log("连接个数：{0}", links.Count);
        return links;
    }

    /// <summary>
    /// The triangles that use each vertex, in ascending order: those of vertex v are
    /// triangles[firstAt[v]..firstAt[v + 1]].
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (int[] FirstAt, int[] Triangles) TrianglesAtEachVertex(int[] indices, int vertexCount)
    {
        var firstAt = new int[vertexCount + 1];
        foreach (var vertex in indices)
            firstAt[vertex + 1]++;
        for (var v = 0; v < vertexCount; v++)
            firstAt[v + 1] += firstAt[v];
        var filled = firstAt[..vertexCount];
        var triangles = new int[indices.Length];
        for (var entry = 0; entry < indices.Length; entry++)
            triangles[filled[indices[entry]]++] = entry / 3;
        return (firstAt, triangles);
    }

    /// <summary>The edge of a triangle whose ends both belong to another, in the winding order of the former.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (int, int)? SharedEdge(ReadOnlySpan<int> own, ReadOnlySpan<int> other) =>
        (other.Contains(own[0]), other.Contains(own[1]), other.Contains(own[2])) switch
        {
            (true, true, _) => (own[0], own[1]),
            (true, false, true) => (own[2], own[0]),
            (false, true, true) => (own[1], own[2]),
            _ => null,
        };

    /// <summary>
    /// Says how many triangles are wound the other way, as they contain no point: a path can neither start nor end on
    /// them, and one wholly wound so finds no path at all.
    /// </summary>
    private static void WarnOfWinding(List<Triangle> triangles, int mapID)
    {
        var counterClockwise = 0;
        foreach (var triangle in triangles)
        {
            var (a, b, c) = (triangle.a.ToLVector2XZ(), triangle.b.ToLVector2XZ(), triangle.c.ToLVector2XZ());
            if (Wide.RawCross(b - a, c - a) > 0)
                counterClockwise++;
        }
        if (counterClockwise > 0)
        {
            Debug.LogWarning(
                "Nav mesh {0}: {1} of its {2} triangles are wound counter-clockwise seen from above, with x to the right "
                    + "and z up. They contain no point, so no path starts or ends on them: wind them clockwise.",
                mapID,
                counterClockwise,
                triangles.Count
            );
        }
    }

    private static List<Connection<Triangle>> BoundaryEdges(Triangle triangle)
    {
        var boundary = new List<Connection<Triangle>>();
        if (triangle.connections.Count < 3)
        {
            ReadOnlySpan<(LVector3 Right, LVector3 Left)> sides =
            [
                (triangle.a, triangle.b),
                (triangle.b, triangle.c),
                (triangle.c, triangle.a),
            ];
            Span<bool> closed = stackalloc bool[3];
            foreach (var connection in triangle.connections)
            {
                var edge = (TriangleEdge)connection;
                var side = sides.IndexOf((edge.rightVertex, edge.leftVertex));
                if (side >= 0)
                    closed[side] = true;
            }
            for (var side = 0; side < 3; side++)
            {
                if (!closed[side])
                    boundary.Add(new TriangleEdge(triangle, null, sides[side].Right, sides[side].Left));
            }
        }

        var total = triangle.connections.Count + boundary.Count;
        if (total != 3)
            Debug.LogError($"Wrong number of edges ({total}) in triangle {triangle.index}");
        return boundary;
    }

    /// <summary>One direction of a shared edge, by vertex and triangle indices.</summary>
    public sealed record IndexConnection(int edgeVertexIndex1, int edgeVertexIndex2, int fromTriIndex, int toTriIndex)
    {
        public override int GetHashCode() =>
            ((edgeVertexIndex1 * 31 + edgeVertexIndex2) * 31 + fromTriIndex) * 31 + toTriIndex + 923521;

        public override string ToString() =>
            $"IndexConnection [edgeVertexIndex1={edgeVertexIndex1}, edgeVertexIndex2={edgeVertexIndex2}, "
            + $"fromTriIndex={fromTriIndex}, toTriIndex={toTriIndex}]";
    }
}
