/*
 * Checks the terrain shape against a mesh built from the triangles that the terrain itself
 * reports, so that an error in the grid walk shows as a difference between the two. Heights makes
 * the grids, with the column as first index and the row as second. The two theories run for both
 * ways of splitting a quad and draw from seeded generators, so a failure repeats. DeepestContact
 * reduces a narrow phase run to a count and one contact that can be compared. The facts use small
 * grids whose results can be worked out by hand.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

public class TerrainShapeTests
{
    /// <summary>
    /// A field, because the shape takes its transform by ref, which needs a variable.
    /// </summary>
    private AffineTransform identity = AffineTransform.Identity;

    [Theory]
    [InlineData(QuadTriangleOrganization.BottomLeftUpperRight)]
    [InlineData(QuadTriangleOrganization.BottomRightUpperLeft)]
    public void The_grid_walk_finds_what_a_mesh_of_the_same_triangles_does(QuadTriangleOrganization organization)
    {
        var random = new Random(1);
        var shape = new TerrainShape(Heights(7, 5, (_, _) => random.NextDouble()), organization);
        var transform = new AffineTransform(V(2, 1.5, 3), Turn(V(0.1, 1, 0), 30), V(-6, 0, -3));
        List<int> triangles = [];
        // The box is in the shape's own space and covers the whole grid: 6 by 4 quads of two
        // triangles, 48.
        shape.GetOverlaps(new BoundingBox(V(-9, -9, -9), V(99, 9, 99)), ref triangles);
        Assert.Equal(6 * 4 * 2, triangles.Count);
        List<FixVector3> vertices = [];
        foreach (int index in triangles)
        {
            shape.GetTriangle(index, ref transform, out var a, out var b, out var c);
            // Both splits must wind their triangles alike, with the cross product pointing down.
            // The mesh takes over this winding, and the sidedness compared below depends on it.
            Assert.True(FixVector3.Cross(b - a, c - a).y < 0);
            vertices.AddRange(a, b, c);
        }
        var mesh = new TriangleMesh(new StaticMeshData([.. vertices], [.. Enumerable.Range(0, vertices.Count)]));
        shape.GetBoundingBox(ref transform, out var box);
        AssertNear(mesh.Tree.BoundingBox.Max, box.Max, 0.0011);

        int hits = 0;
        for (int i = 0; i < 2000; i++)
        {
            var start = random.Point(20);
            var ray = new FixRay(start, FixVector3.Normalize(random.Point(5) with { y = 0 } - start));
            var side = (TriangleSidedness)(i % 3);
            bool expected = mesh.RayCast(ray, 25, side, out RayHit reference);
            Assert.Equal(expected, shape.RayCast(ref ray, 25, ref transform, side, out var hit));
            if (!expected)
                continue;
            hits++;
            AssertNear(reference.Location, hit.Location, 1e-4);
            AssertNear(FixVector3.Normalize(reference.Normal), FixVector3.Normalize(hit.Normal), 1e-4);
        }
        // At least 300 hits and 300 misses must have been compared, so neither outcome goes
        // untested.
        Assert.InRange(hits, 300, 1700);
    }

    [Fact]
    public void A_ray_that_enters_from_the_low_side_hits()
    {
        var ray = new FixRay(V(-1, 1, 1.5), V(0.6, -0.3, 0));
        // The terrain is flat at height 0 from x = 0 to 3, and the ray starts outside it. It falls
        // 1 unit at t = 1 / 0.3 and has then moved 0.6 / 0.3 = 2 along x, from -1 to 1.
        Assert.True(new TerrainShape(new Fix64[4, 4]).RayCast(ref ray, 100, ref identity, out var hit));
        AssertNear(V(1, 0, 1.5), hit.Location);
    }

    [Fact]
    public void Quads_are_numbered_by_the_vertex_stride_and_culled_by_height()
    {
        var ramp = new TerrainShape(Heights(2, 3, (_, row) => row));
        List<int> found = [];
        // A row has two vertices, so the quad of row 1 has number 2 and triangles 4 and 5;
        // counting by quads would give 2 and 3. The quad of row 0 spans heights 0 to 1 and lies
        // below the box.
        ramp.GetOverlaps(new BoundingBox(V(0, 2, 0), V(1, 5, 2)), ref found);
        Assert.Equal([4, 5], found);
        ramp.GetPosition(-3, 99, ref identity, out var clamped);
        Assert.Equal(V(0, 2, 2), clamped);

        // The normal is not of unit length. Around the middle vertex the heights are 2 and 4 along
        // the columns and 1 and 5 along the rows, so x is 2 - 4 and z is 1 - 5.
        new TerrainShape(Heights(3, 3, (column, row) => column + 2 * row)).GetLocalNormal(1, 1, out var normal);
        Assert.Equal(V(-2, 2, -4), normal);
    }

    [Theory]
    [InlineData(QuadTriangleOrganization.BottomLeftUpperRight)]
    [InlineData(QuadTriangleOrganization.BottomRightUpperLeft)]
    public void A_terrain_gives_the_contacts_of_a_mesh_of_its_triangles(QuadTriangleOrganization organization)
    {
        // The mesh shares the terrain's vertex numbers, so that its seams are handled alike.
        var random = new Random(3);
        var shape = new TerrainShape(Heights(5, 5, (_, _) => random.NextDouble()), organization);
        var transform = new AffineTransform(V(2, 1.5, 3), Turn(V(0.3, 1, 0.2), 25), V(-3, 0.5, 2));
        var terrain = new Terrain(shape, transform);
        var vertices = new FixVector3[25];
        for (int i = 0; i < vertices.Length; i++)
            shape.GetPosition(i % 5, i / 5, ref transform, out vertices[i]);
        List<int> triangles = [],
            indices = [];
        shape.GetOverlaps(new BoundingBox(V(-1, -9, -1), V(9, 9, 9)), ref triangles);
        foreach (int triangle in triangles)
        {
            shape.GetLocalIndices(triangle, out var a, out var b, out var c);
            indices.AddRange(a.ToSequentialIndex(5), b.ToSequentialIndex(5), c.ToSequentialIndex(5));
        }
        var mesh = new StaticMesh(vertices, [.. indices]) { Sidedness = terrain.sidedness };
        terrain.UpdateBoundingBox();
        mesh.UpdateBoundingBox();

        int compared = 0;
        for (int i = 0; i < 200; i++)
        {
            var body = SampleShapes.Make(SampleShapes.Kinds[i % 5]).GetCollidableInstance();
            // Each body is set just above the surface, so that it is in front of it but may reach through.
            var column = AffineTransform.Transform(
                V(0.3 + random.NextDouble() * 3.4, 9, 0.3 + random.NextDouble() * 3.4),
                transform
            );
            // The ray runs along the terrain's own vertical, from local height 9 and between 0.3
            // and 3.7 on the grid, so it has to meet the surface.
            var down = Matrix3x3.Transform(FixVector3.Down, transform.LinearTransform);
            Assert.True(terrain.RayCast(new FixRay(column, down), 100, out var surface));
            var pose = new RigidTransform(
                surface.Location + V(0, 0.3 + random.NextDouble() * 0.5, 0),
                FixQuaternion.Normalize(Turn(random.Direction(), random.Next(360)))
            );
            body.UpdateBoundingBoxForTransform(ref pose);
            var (ofTerrain, ofMesh) = (DeepestContact(body, terrain), DeepestContact(body, mesh));
            // The two find their triangles differently, so a seam may leave one more contact of depth 0.
            Assert.Equal(ofMesh.Count > 0, ofTerrain.Count > 0);
            if (ofMesh.Count > 0)
            {
                AssertNear((double)ofMesh.Contact.PenetrationDepth, ofTerrain.Contact.PenetrationDepth, 0.02);
                AssertNear(ofMesh.Contact.Normal, ofTerrain.Contact.Normal, 0.05);
                compared++;
            }
        }
        Assert.InRange(compared, 50, 200);
    }

    private static (int Count, ContactData Contact) DeepestContact(EntityCollidable body, Collidable ground)
    {
        var pair = new CollidablePair(body, ground);
        var handler = NarrowPhaseHelper.GetPairHandler(ref pair, suppressEvents: true)!;
        handler.UpdateCollision(0);
        // The lowest possible depth lets the first contact replace it, even one of negative depth.
        // Without contacts this value is returned, so callers look at the count first.
        ContactData deepest = new() { PenetrationDepth = -Fix64.MaxValue };
        foreach (var info in handler.Contacts)
        {
            if (info.Contact.PenetrationDepth > deepest.PenetrationDepth)
                deepest = new ContactData(info.Contact);
        }
        // Read before the handler is retired, after which it is no longer used.
        int count = handler.ContactCount;
        handler.Retire();
        return (count, deepest);
    }

    /// <summary>
    /// Cells are filled row by row, which fixes the order in which a random height function is
    /// called.
    /// </summary>
    private static Fix64[,] Heights(int columns, int rows, Func<int, int, double> height)
    {
        var heights = new Fix64[columns, rows];
        for (int i = 0; i < columns * rows; i++)
            heights[i % columns, i / columns] = F(height(i % columns, i / columns));
        return heights;
    }
}
