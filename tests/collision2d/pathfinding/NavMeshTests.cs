/*
 * Checks navigation over triangle meshes, from loading a JSON document to the points of a finished
 * path. A mesh built from the document links triangles along shared sides, locates a point's
 * triangle through a splitting tree, searches from triangle to triangle and pulls the result taut
 * into bends. Small hand-drawn meshes pin exact numbers, while seeded random grids are checked
 * against plain recomputations or general rules. The path calculator is a field passed to the
 * queries. The crossing-point checks need a successful path query first, because they recalculate
 * from the graph path which that query leaves on the mesh.
 */
using System.Text.Json;
using Kelvane.Collision2D.PathFinding;
using Kelvane.Collision2D.PathFinding.Geometry;
using Kelvane.Collision2D.PathFinding.Location;
using Kelvane.Lockstep.Json;

namespace Kelvane.Collision2D.Tests.PathFinding;

public class NavMeshTests
{
    // Three squares of side 10 in an L, with the inner corner at (10, 10).
    private const string Corner = """
        {
          "mapID": 4, "startX": 10, "endX": {"_val": 30000000}, "comment": "skipped",
          "pathTriangles": [0,1,2, 0,2,3, 3,2,4, 3,4,5, 2,6,7, 2,7,4],
          "pathVertices": [
            {"_x": 0, "_y": 0, "_z": 0}, {"_x": 0, "_y": 0, "_z": 10000000}, {"x": {"_val": 10000000}, "z": 10},
            {"x": 10}, {"x": 20, "z": 10}, {"x": 20}, {"x": 10, "z": 20}, {"x": 20, "z": 20}
          ]
        }
        """;

    /// <summary>
    /// Receives the points of the latest calculation, so a test reads its results before starting
    /// another query.
    /// </summary>
    private readonly TrianglePointPath points = new();

    /// <summary>
    /// Covers the whole way from document text to lookup, links, estimate and derived sizes on the
    /// L-shaped mesh.
    /// </summary>
    [Fact]
    public void A_document_becomes_connected_triangles_that_can_be_located()
    {
        // The null-forgiving start value is needed because the compiler cannot see that the lambda
        // below assigns the variable.
        TriangleNavMesh mesh = null!;
        // Six triangles have 18 sides. Five pairs coincide, leaving 13 distinct edges, of which 5
        // connect and 8 do not. Each connecting edge is stored once per direction, which gives the
        // 10 connections in the first line.
        Assert.Equal(
            ["连接个数：10", "mapId4 triangles6 totalEdges13 connEdges5 disConnEdges8"],
            Logged(() => mesh = new TriangleNavMesh(Corner))
        );
        // The first two places lie on sides shared by two triangles, so the expected index also
        // fixes which neighbour wins. The height of 3 in the first place plays no part, and the
        // last place falls in the notch of the L.
        LVector3[] places = [V(10, 3, 5), V(15, 0, 10), V(5, 0, 10), V(0, 0, 10), V(5, 0, 15)];
        Assert.Equal([2, 5, 0, 0, null], places.Select(place => mesh.GetTriangle(place)?.index));

        var triangles = mesh.GetGraph().getTriangles();
        // Neighbours are listed by ascending index, whichever side they share.
        Assert.Equal([1, 3, 5], triangles[2].connections.Select(portal => portal.GetToNode().index));
        // The centroids are about (3.33, 6.67) and (13.33, 16.67), so they lie about 14.142 apart.
        // The expected estimate is half of that.
        Assert.Equal(F(7.071067), mesh.GetHeuristic().Estimate(triangles[0], triangles[4]));
        var data = mesh.GetGraph().getNavMeshData();
        // The document gives neither value: the radius is the default, and the width is endX less
        // startX, 30 - 10 = 20.
        Assert.Equal((F(0.5), F(20)), (data.agentRadius, data.width));
    }

    /// <summary>
    /// The straight line between the two arms would cut across the notch, so the inner corner (10,
    /// 10) must be the only bend.
    /// </summary>
    [Fact]
    public void Paths_bend_only_at_corners()
    {
        var mesh = new TriangleNavMesh(Corner);
        Assert.Equal([V(1, 0, 8), V(10, 0, 10), V(12, 0, 19)], mesh.FindPath(V(1, 0, 8), V(12, 0, 19), points));
        // Each node is a portal, named here by the triangle it leads to. The start triangle 0 is
        // therefore missing from the list.
        Assert.Equal([1, 2, 5, 4], mesh.navMeshGraphPath!.nodes.Select(portal => portal.GetToNode().index));
        var metrics = mesh.GetPathFinder().metrics!;
        // These counts pin the work of the search as well as its result. A changed expansion order
        // could leave the path intact and still shift them.
        Assert.Equal((8, 6, 2), (metrics.VisitedNodes, metrics.OpenListAdditions, metrics.OpenListPeak));

        Assert.Equal([V(3, 0, 5), V(10, 0, 10), V(12, 0, 18)], mesh.FindPath(V(3, 0, 5), V(12, 0, 18), points));
        // Equal ends still give two points, so a caller can rely on a first and a last entry.
        Assert.Equal([V(1, 0, 2), V(1, 0, 2)], mesh.FindPath(V(1, 0, 2), V(1, 0, 2), points));
        // The end lies in the notch, on no triangle, and the query answers null instead of moving
        // it to the nearest one.
        Assert.Null(mesh.FindPath(V(1, 0, 2), V(5, 0, 15), points));
    }

    /// <summary>
    /// Compares the bare path, which holds only ends and bends, with the fuller one that also holds
    /// each portal crossing.
    /// </summary>
    [Fact]
    public void Crossing_points_know_their_portals_and_triangles()
    {
        var mesh = new TriangleNavMesh(Corner);
        Assert.Equal([V(1, 0, 2), V(19, 0, 4)], mesh.FindPath(V(1, 0, 2), V(19, 0, 4), points));
        // Passing true adds the crossings. The line is z = 2 + (x - 1) / 9. It meets the first
        // diagonal, z = x, at 2.125, the side x = 10 at z = 3, and the second diagonal, z = x -
        // 10, at x = 13.375. Fixed-point rounding leaves some coordinates 0.00001 lower.
        points.CalculateForGraphPath(mesh.navMeshGraphPath!, true);
        Assert.Equal(
            [V(1, 0, 2), V(2.12499, 0, 2.12499), V(10, 0, 2.99999), V(13.37499, 0, 3.37499), V(19, 0, 4)],
            points.getVectors()
        );
        // Each row is the triangle left, the triangle entered and the number of edges crossed at
        // that point. At both ends no edge is crossed, so the two triangles are the same.
        Assert.Equal(
            [(0, 0, 0), (0, 1, 1), (1, 2, 1), (2, 3, 1), (3, 3, 0)],
            Enumerable
                .Range(0, 5)
                .Select(i =>
                    (points.getFromTriangle(i)!.index, points.getToTriangle(i)!.index, points.getCrossedEdges(i).Count)
                )
        );
    }

    /// <summary>
    /// The step is one side of a square and (-stepZ, stepX) is the same side turned by a right
    /// angle. Both rows have length 5, since 4 and -3 make a 3-4-5 triangle, and turning keeps the
    /// winding clockwise.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(4, -3)]
    public void Paths_from_to_and_along_edges_never_double_back(int stepX, int stepZ)
    {
        // Three by three squares of side 5. Turned, the funnel's normals are rounded; upright, they are exact.
        var vertices = Enumerable
            .Range(0, 16)
            .Select(v => (V(stepX, stepZ) * (v % 4) + V(-stepZ, stepX) * (v / 4) + V(0.123457, 0.7)).ToInt3);
        // These are the lowest corners of the nine cells in rows of four vertices. Vertices 3, 7
        // and 11 end their rows and start no cell.
        int[] cells = [0, 1, 2, 4, 5, 6, 8, 9, 10];
        var mesh = new TriangleNavMesh(
            JsonUtil.ToJson(
                new TriangleData
                {
                    pathVertices = [.. vertices],
                    pathTriangles = [.. cells.SelectMany(v => new[] { v, v + 4, v + 5, v, v + 5, v + 1 })],
                }
            )
        );
        // Corners and side midpoints are where a point belongs to several triangles at once, so
        // the first or last portal may touch the end of the path itself.
        var places = mesh.GetGraph()
            .getTriangles()
            .SelectMany(t => new[] { t.a, t.b, t.c, (t.a + t.b) / 2, (t.c + t.a) / 2 })
            .Distinct()
            .ToList();
        // Ordered pairs are used because the search and the funnel may behave differently on the
        // way back. Pairs of equal places are included too.
        foreach (var (from, to) in places.SelectMany(from => places.Select(to => (from, to))))
        {
            var path = mesh.FindPath(from, to, points)!;
            AssertNoReversal(path);
            points.CalculateForGraphPath(mesh.navMeshGraphPath!, true);
            AssertNoReversal(path);
        }

        static void AssertNoReversal(List<LVector3> path)
        {
            // Steps of 0.001 or less are dropped, because rounding, not the route, decides their
            // direction. The dot product of two unit vectors is the cosine of the turn, so -0.99
            // rejects turns sharper than about 172 degrees. A path with fewer than two remaining
            // steps passes.
            var ways = path.Zip(path.Skip(1), (a, b) => b - a).Where(way => way.magnitude > F(0.001)).ToList();
            Assert.True(
                ways.Zip(ways.Skip(1))
                    .All(turn => LVector3.Dot(turn.First.normalized, turn.Second.normalized) > F(-0.99)),
                string.Join(" ", path)
            );
        }
    }

    /// <summary>
    /// Guards the order of the two operations and the range of the product.
    /// </summary>
    [Fact]
    public void Scaling_offsets_first_and_does_not_wrap()
    {
        // Corner 3 is at x = 10 and startX is 10, so (10 - 10) * 50 = 0 and corner 4 gives (20 -
        // 10) * 50 = 500. Scaling before the offset would give 490 for the first. Without a scale
        // argument the other tests find the coordinates unshifted.
        var triangle = new TriangleNavMesh(Corner, 50).GetGraph().getTriangles()[3];
        Assert.Equal((V(0, 0, 0), V(500, 0, 500)), (triangle.a, triangle.b));
        Assert.Equal([3, 4, 5], triangle.vectorIndex);

        // 3000 is 3,000,000,000 raw units, which is beyond the largest signed 32-bit integer. The
        // height is scaled as well.
        LVector3[] far = [V(30, 1, 0)];
        new NavMeshData().scaleVector(far, 100);
        Assert.Equal([V(3000, 100, 0)], far);
    }

    [Fact]
    public void Duplicate_vertices_connect_and_miswound_neighbours_are_reported()
    {
        // Vertices 1 and 4 share a position but not an index. The second triangle uses 4 where the
        // first uses 1, so the link exists only if vertices are matched by position.
        LVector3[] vertices = [V(0, 0, 0), V(0, 0, 1), V(1, 0, 0), V(1, 0, 1), V(0, 0, 1)];
        var graph = new TriangleGraph(
            new NavMeshData { pathVertices = vertices, pathTriangles = [0, 1, 2, 2, 4, 3] },
            1
        );
        Assert.Equal(
            "Edge{fromNode=0, rightVertex=(0,0,1), leftVertex=(1,0,0)}",
            Assert.Single(graph.getTriangles()[0].connections).ToString()
        );
        Assert.StartsWith("Edge{fromNode=null,", new TriangleEdge(vertices[0], vertices[1]).ToString());

        // Both triangles run their common side from vertex 1 to vertex 2, whereas neighbours of
        // equal winding run it in opposite directions. The mismatch is logged and the graph is
        // still built.
        var miswound = new NavMeshData { pathVertices = vertices, pathTriangles = [0, 1, 2, 1, 2, 3] };
        Assert.Contains("Wrong number of edges (4) in triangle 1", Logged(() => _ = new TriangleGraph(miswound, 1)));
    }

    /// <summary>
    /// In the second row each triangle is reversed. In the third only the one holding the path's
    /// end, (12, 18), is, which is enough to lose the path although the rest of the mesh is sound.
    /// </summary>
    [Theory]
    [InlineData("0,1,2, 0,2,3, 3,2,4, 3,4,5, 2,6,7, 2,7,4", 0, true)]
    [InlineData("2,1,0, 3,2,0, 4,2,3, 5,4,3, 7,6,2, 4,7,2", 6, false)]
    [InlineData("0,1,2, 0,2,3, 3,2,4, 3,4,5, 7,6,2, 2,7,4", 1, false)]
    [InlineData("0,1,2, 0,2,3, 3,2,4, 3,4,5, 2,6,7, 2,7,4, 0,3,5", 0, true)]
    public void A_mesh_wound_the_other_way_loads_and_says_how_many_of_its_triangles_are(
        string triangles,
        int counterClockwise,
        bool pathFound
    )
    {
        // The last row adds a triangle without area, which contains nothing whatever its sense.
        var document = Corner.Replace("0,1,2, 0,2,3, 3,2,4, 3,4,5, 2,6,7, 2,7,4", triangles);
        TriangleNavMesh mesh = null!;
        // The mesh is loaded at once, and only the filtering is deferred, so the variable is set
        // before the path query below.
        var warnings = Logged(() => mesh = new TriangleNavMesh(document)).Where(line => line.Contains("wound"));
        // Eighteen indices have 17 commas, and 17 / 3 + 1 = 6 in whole numbers. The last row has
        // 20 commas and gives 7.
        var total = triangles.Count(digit => digit == ',') / 3 + 1;
        Assert.Equal(
            counterClockwise == 0
                ? []
                :
                [
                    $"Nav mesh 4: {counterClockwise} of its {total} triangles are wound counter-clockwise seen from "
                        + "above, with x to the right and z up. They contain no point, so no path starts or ends on "
                        + "them: wind them clockwise.",
                ],
            warnings
        );
        Assert.Equal(pathFound, mesh.FindPath(V(3, 0, 5), V(12, 0, 18), points) is not null);
    }

    /// <summary>
    /// Compares the links, their order and the direction of their ends with a plain comparison of
    /// pairs.
    /// </summary>
    [Fact]
    public void Shared_edges_are_those_of_comparing_every_pair_of_triangles_in_order()
    {
        // A grid whose cells are repeated, turned, folded onto a corner or left out, so that some edges are shared by
        // more than two triangles and some triangles use a vertex twice.
        const int side = 7;
        var random = new Random(11);
        // No two vertices share a position, so the plain version may compare indices even though
        // the graph matches positions.
        var vertices = Enumerable.Range(0, side * side).Select(v => V(v % side, 0, v / side * 2)).ToArray();
        var indices = new List<int>();
        for (var v = 0; v < vertices.Length; v++)
        {
            // Vertices in the last column or row have no cell beyond them.
            if (v % side == side - 1 || v / side == side - 1)
                continue;
            int[] cell = [v, v + side, v + side + 1, v, v + side + 1, v + 1];
            switch (random.Next(6))
            {
                case 0:
                    // Leaves the cell out by going on to the next vertex of the outer loop.
                    continue;
                case 1:
                    // Adds the first triangle here and again with the whole cell below, so its
                    // sides gain extra owners.
                    indices.AddRange(cell[..3]);
                    break;
                case 2:
                    (cell[1], cell[5]) = (cell[0], cell[0]);
                    // The cell has become (v, v, v + 8) and (v, v + 8, v), two triangles without
                    // area that use a vertex twice.
                    break;
                case 3:
                    (cell[0], cell[2]) = (cell[2], cell[0]);
                    // Only the first triangle is reversed, so it now runs the diagonal in the same
                    // direction as the second.
                    break;
            }
            indices.AddRange(cell);
        }
        var graph = new TriangleGraph(new NavMeshData { pathVertices = vertices, pathTriangles = [.. indices] }, 1);

        var expected = graph.getTriangles().Select(_ => new List<string>()).ToArray();
        for (var i = 0; i < indices.Count / 3; i++)
        {
            for (var j = i + 1; j < indices.Count / 3; j++)
            {
                // At most one edge is taken per pair, in the order of the first triangle's
                // corners. For (0, 7, 8) and (0, 8, 1), corners 0 and 8 are shared, so the edge
                // runs from 8 on the right to 0 on the left. If all three corners match, the first
                // side is used.
                var (a, b) = (indices.GetRange(3 * i, 3), indices.GetRange(3 * j, 3));
                (int, int)? edge = (b.Contains(a[0]), b.Contains(a[1]), b.Contains(a[2])) switch
                {
                    (true, true, _) => (a[0], a[1]),
                    (true, false, true) => (a[2], a[0]),
                    (false, true, true) => (a[1], a[2]),
                    _ => null,
                };
                // Triangles with no common side, such as two meeting in a single corner, give null
                // and are skipped.
                if (edge is not var (right, left))
                    continue;
                expected[i].Add($"{i}>{j} {vertices[right]} {vertices[left]}");
                // Seen from the other triangle the same edge has its right and left ends
                // exchanged.
                expected[j].Add($"{j}>{i} {vertices[left]} {vertices[right]}");
            }
        }
        // Without repeated sides a triangle has at most three links, so this proves that the
        // random grid really holds the crowded case.
        Assert.Contains(expected, links => links.Count > 3);
        Assert.Equal(
            expected,
            graph
                .getTriangles()
                .Select(triangle =>
                    triangle
                        .connections.Cast<TriangleEdge>()
                        .Select(link =>
                            $"{link.fromNode!.index}>{link.toNode!.index} {link.rightVertex} {link.leftVertex}"
                        )
                        .ToList()
                )
        );
    }

    [Fact]
    public void A_document_is_written_back_member_for_member_as_before()
    {
        // The document mixes raw numbers, wrapped raw values and whole units. Writing settles on
        // raw values throughout, fills in defaults and drops the unknown member, so 10 and
        // 10000000 raw come out alike.
        var read = JsonUtil.ToObject<TriangleData>(Corner);
        var written = JsonUtil.ToJson(read);
        Assert.Equal(
            """
            {"agentRadius":{"_val":500000},"pathTriangles":[0,1,2,0,2,3,3,2,4,3,4,5,2,6,7,2,7,4],"pathVertices":[{"_x":0,"_y":0,"_z":0},{"_x":0,"_y":0,"_z":10000000},{"_x":10000000,"_y":0,"_z":10000000},{"_x":10000000,"_y":0,"_z":0},{"_x":20000000,"_y":0,"_z":10000000},{"_x":20000000,"_y":0,"_z":0},{"_x":10000000,"_y":0,"_z":20000000},{"_x":20000000,"_y":0,"_z":20000000}],"startX":{"_val":10000000},"startZ":{"_val":0},"endX":{"_val":30000000},"endZ":{"_val":0},"mapID":4,"width":{"_val":0},"height":{"_val":0}}
            """,
            written
        );
        // A second round trip must change nothing, which shows that the written form is itself a
        // readable document.
        Assert.Equal(written, JsonUtil.ToJson(JsonUtil.ToObject<TriangleData>(written)));

        // The example of the format's document.
        var square = JsonUtil.ToJson(
            JsonUtil.ToObject<TriangleData>(
                """
                {
                  "mapID": 1,
                  "pathTriangles": [0, 1, 2, 0, 2, 3],
                  "pathVertices": [
                    { "_x": 0, "_y": 0, "_z": 0 },
                    { "_x": 0, "_y": 0, "_z": 10000000 },
                    { "_x": 10000000, "_y": 0, "_z": 10000000 },
                    { "_x": 10000000, "_y": 0, "_z": 0 }
                  ]
                }
                """
            )
        );
        Assert.Contains("""{"_x":10000000,"_y":0,"_z":10000000}""", square);
        Assert.Equal(square, JsonUtil.ToJson(JsonUtil.ToObject<TriangleData>(square)));
    }

    /// <summary>
    /// An empty reason matches every message, so the last two rows check the type alone: a fraction
    /// and a number beyond 32 bits. An empty vertex object is accepted, which is why the fourth row
    /// fails on index 1 and not on the vertex.
    /// </summary>
    [Theory]
    [InlineData("null", typeof(InvalidDataException), "is null")]
    [InlineData("{}", typeof(InvalidDataException), "no pathTriangles")]
    [InlineData("""{"pathTriangles": [0,0,0]}""", typeof(InvalidDataException), "no pathVertices")]
    [InlineData("""{"pathTriangles": [0,0,1], "pathVertices": [{}]}""", typeof(IndexOutOfRangeException), "vertex 1")]
    [InlineData(
        """{"pathTriangles": [0,0,0,0], "pathVertices": [{}]}""",
        typeof(IndexOutOfRangeException),
        "4 entries"
    )]
    [InlineData("""{"startX": 1.5}""", typeof(JsonException), "")]
    [InlineData("""{"startX": 3000000000}""", typeof(JsonException), "")]
    public void A_malformed_document_is_refused(string document, Type error, string reason) =>
        Assert.Contains(reason, Assert.Throws(error, () => new TriangleNavMesh(document)).Message);

    [Fact]
    public void A_triangle_without_area_contains_nothing_and_a_speck_only_itself()
    {
        // The corners lie on one line, and even the middle corner is not contained.
        Assert.False(new TriRef(V(0, 0), V(1, 0), V(2, 0), 0).Contain(V(1, 0)));
        // The sides are two raw units long. Against the far point below, a product such as
        // 0.000002 * 0.3 = 0.0000006 is less than one raw unit, so rounded cross products alone
        // could not tell it from a point on an edge.
        var speck = new TriRef(V(0, 0), V(0, 0.000002), V(0.000002, 0), 0);
        Assert.True(speck.Contain(V(0, 0)));
        Assert.False(speck.Contain(V(-0.3, 0.1)));
    }

    [Fact]
    public void A_triangle_wound_the_other_way_contains_nothing_however_thin()
    {
        // Twice its area is below one raw unit of a cross product, so each cross product rounds to zero, as on an edge.
        var (a, b, c) = (V(0, 0), V(0.999999, 0), V(0, 0.000001));
        // Exchanging the last two corners reverses the sense: a, b, c runs counter-clockwise and
        // a, c, b clockwise.
        var (backward, forward) = (new TriRef(a, b, c, 0), new TriRef(a, c, b, 0));
        foreach (var place in new[] { a, b, c, V(0.5, 0) })
            Assert.Equal((true, false), (forward.Contain(place), backward.Contain(place)));

        // The same counter-clockwise triangle in raw units. It has no mapID, so the warning names
        // mesh 0.
        const string sliver = """
            {"pathTriangles": [0,1,2], "pathVertices": [{"_x": 0, "_z": 0}, {"_x": 999999, "_z": 0}, {"_x": 0, "_z": 1}]}
            """;
        TriangleNavMesh mesh = null!;
        Assert.Contains(
            "Nav mesh 0: 1 of its 1 triangles are wound counter-clockwise",
            string.Join('\n', Logged(() => mesh = new TriangleNavMesh(sliver)))
        );
        Assert.Null(mesh.GetTriangle(V(0, 0, 0)));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    public void On_meshes_with_holes_vertices_are_located_and_paths_stay_on_the_mesh(uint seed, int jitter)
    {
        var random = new Random(seed);
        var mesh = GridWithHoles(ref random, jitter);
        var triangles = mesh.GetGraph().getTriangles();
        var vertices = triangles.SelectMany(t => new[] { t.a, t.b, t.c }).Distinct().ToList();
        // A vertex may belong to several triangles, so any of them will do. A centre belongs to
        // one, which the next check demands exactly.
        Assert.All(vertices, vertex => Assert.NotNull(mesh.GetTriangle(vertex)));
        Assert.All(triangles, triangle => Assert.Same(triangle, mesh.GetTriangle(triangle.center)));

        List<LVector3> places =
        [
            .. vertices,
            .. triangles.Select(t => t.center),
            .. triangles.Select(t => (t.a + t.b) / 2),
        ];
        var bent = 0;
        for (var query = 0; query < 200; query++)
        {
            var (from, to) = (places[random.Next(places.Count)], places[random.Next(places.Count)]);
            // Equal ends are skipped because their path repeats a point, which the walk check
            // refuses. A null path is allowed, since holes can cut the mesh apart.
            if (from == to || mesh.FindPath(from, to, points) is not { } path)
                continue;
            bent += path.Count > 2 ? 1 : 0;
            AssertWalkable(mesh, from, to, path);
            points.CalculateForGraphPath(mesh.navMeshGraphPath!, true);
            AssertWalkable(mesh, from, to, points.getVectors());
        }
        // More than half of the 200 queries must bend, or the walk checks would mostly have seen
        // straight lines.
        Assert.True(bent > 100);
    }

    /// <summary>
    /// Recomputes the choice at each inner node with no shortcut and expects the tree to hold the
    /// same line.
    /// </summary>
    [Fact]
    public void Giving_up_on_hopeless_splitting_lines_picks_the_same_ones()
    {
        var random = new Random(8);
        Check(GridWithHoles(ref random, 1).bspTree.root!);

        static void Check(BspNode node)
        {
            if (node.IsLeaf)
                return;
            // A triangle counts as left unless a corner is on the right, so one lying wholly on
            // the line is left too. Those with corners on both sides are split. Lines with all
            // triangles on one side are discarded. With 4 left, 4 right and 2 split the score is 3
            // * 4 - 0 - 2 * 2 = 8.
            var scored =
                from line in node.tris.SelectMany(tri => tri.borders)
                let corners = node
                    .tris.Select(tri =>
                        new[] { tri.a, tri.b, tri.c }.Select(p => SplitPlane.ClassifyPointToPlane(line, p)).ToArray()
                    )
                    .ToArray()
                let left = corners.Count(sides => !sides.Contains(ESplitType.Right))
                let right = corners.Count(sides => sides.Contains(ESplitType.Right) && !sides.Contains(ESplitType.Left))
                where left != corners.Length && right != corners.Length
                orderby 3 * Math.Min(left, right)
                    - Math.Abs(left - right)
                    - 2 * (corners.Length - left - right) descending
                select line;
            // The sort is stable, so of equal scores the line met first wins, in the order of
            // triangles and their borders.
            Assert.Equal(scored.FirstOrDefault(), node.SplitPlane);
            Check(node.leftChild!);
            Check(node.rightChild!);
        }
    }

    /// <summary>
    /// Requires exact ends, no repeated neighbours and 17 evenly spaced samples per stretch, both
    /// ends included, that lie on the mesh or touch it within rounding.
    /// </summary>
    private static void AssertWalkable(TriangleNavMesh mesh, LVector3 from, LVector3 to, List<LVector3> path)
    {
        Assert.Equal((from, to), (path[0], path[^1]));
        foreach (var (a, b) in path.Zip(path.Skip(1)))
        {
            Assert.NotEqual(a, b);
            for (var step = 0; step <= 16; step++)
            {
                // A stretch along a wall may round to just outside it; a squared distance of zero is within 0.001.
                var place = LVector3.Lerp(a, b, new LFloat(step) / 16);
                Assert.True(
                    mesh.GetTriangle(place) is not null
                        || mesh.GetGraph()
                            .getTriangles()
                            .Any(t => GeometryUtil.getClosestPointOnTriangle(t.a, t.b, t.c, place, out _) == 0),
                    $"{place} is off the mesh between {from} and {to}"
                );
            }
        }
    }

    /// <summary>
    /// Builds a grid of 11 by 11 vertices, 4 apart, with about one cell in five left out. The
    /// generator is advanced through the reference, so the caller's later draws continue from
    /// there.
    /// </summary>
    internal static TriangleNavMesh GridWithHoles(ref Random random, int jitter)
    {
        const int side = 11;
        var (vertices, indices) = (new LVector3[side * side], new List<int>());
        for (var v = 0; v < vertices.Length; v++)
        {
            // The offset is drawn even when jitter is 0, so a seed leaves out the same cells
            // whatever the jitter.
            vertices[v] = (V(v % side, v / side) * 4 + random.NextVector2() * jitter).ToInt3;
            if (v % side < side - 1 && v / side < side - 1 && random.Next(5) != 0)
                indices.AddRange([v, v + side, v + side + 1, v, v + side + 1, v + 1]);
        }
        // Going through JSON makes the grid take the same loading path as a real document.
        return new TriangleNavMesh(
            JsonUtil.ToJson(new TriangleData { pathVertices = vertices, pathTriangles = [.. indices] })
        );
    }
}
