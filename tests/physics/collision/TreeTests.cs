/*
 * Checks the bounding box trees by comparing their queries with a plain scan over the same items,
 * and by pinning the exact shape of small trees. A tree keeps its own slightly larger copy of each
 * box, which Item.Leaf reproduces for the scan. Moving an item does not tell the tree, so Refit
 * has to run before a query can see the new box; the first and the last test depend on this order.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

public class TreeTests
{
    [Fact]
    public void Queries_match_brute_force_through_moves_removals_and_additions()
    {
        var random = new Random(1);
        var items = Enumerable.Range(0, 1000).Select(i => new Item(i) { BoundingBox = RandomBox(2) }).ToList();
        var others = Enumerable.Range(0, 30).Select(i => new Item(i) { BoundingBox = RandomBox(4) }).ToList();
        var tree = new BoundingBoxTree<Item>(items);
        for (int round = 0; round < 20; round++)
        {
            foreach (var item in items.Where(_ => random.Next(3) == 0))
                item.BoundingBox = RandomBox(2);
            // Some of these 40 have just been moved and the tree is not refitted yet, so Remove
            // has to find items whose box no longer matches the one in the tree.
            items[..40].ForEach(tree.Remove);
            items.RemoveRange(0, 40);
            items.AddRange(Enumerable.Range(0, 30).Select(i => new Item(i) { BoundingBox = RandomBox(2) }));
            items[^30..].ForEach(tree.Add);
            tree.Refit();

            var (box, sphere) = (RandomBox(10), new BoundingSphere(random.Point(20), 6));
            var ray = new FixRay(random.Point(10), random.Direction());
            Check(found => tree.GetOverlaps(box, found), leaf => leaf.Intersects(box));
            Check(found => tree.GetOverlaps(ray, 12, found), leaf => ray.Intersects(leaf, out var t) && t < 12);
            Check(tree.CollectLeaves, _ => true);
            Check(
                found => tree.GetOverlaps(sphere, found),
                leaf =>
                    (FixVector3.Max(leaf.Min, FixVector3.Min(leaf.Max, sphere.Center)) - sphere.Center).Length() <= 6
            );
        }

        List<TreeOverlapPair<Item, Item>> pairs = [];
        Assert.True(tree.GetOverlaps(new BoundingBoxTree<Item>(others), pairs));
        var expected = from a in items from b in others where a.Leaf.Intersects(b.Leaf) select (a, b);
        // The count catches a pair reported twice, which the comparison of sets below would miss.
        Assert.Equal(expected.Count(), pairs.Count);
        Assert.True(expected.ToHashSet().SetEquals(pairs.Select(pair => (pair.OverlapA, pair.OverlapB))));
        Assert.Equal(
            "Element is not present in the tree.",
            Assert.Throws<ArgumentException>(() => tree.Remove(others[0])).Message
        );

        BoundingBox RandomBox(double size)
        {
            var min = random.Point(20);
            return new BoundingBox(min, min + FixVector3.Abs(random.Point(size)));
        }

        // Compares with a scan of the items' leaf boxes. The result is sorted into list order
        // because the tree's order is free here; a missing, foreign or repeated item still fails.
        void Check(Action<List<Item>> query, Func<BoundingBox, bool> meets)
        {
            List<Item> found = [];
            query(found);
            Assert.Equal(items.Where(item => meets(item.Leaf)), found.OrderBy(items.IndexOf));
        }
    }

    [Fact]
    public void Equal_boxes_are_inserted_in_scattered_order_and_tie_to_side_b()
    {
        var tree = new BoundingBoxTree<Item>([.. Enumerable.Range(0, 5).Select(i => new Item(i))]);
        // Fifteen zero indices make five triangles of one point. A triangle is named by its first
        // index, so 3, 12, 6 and 9 here are items 1, 4, 2 and 3 above, and both trees have the
        // same shape.
        var mesh = new MeshBoundingBoxTree(new StaticMeshData([default], new int[15]));
        Assert.Equal("{0, {1, {4, {2, 3}}}}", tree.ToString());
        Assert.Equal("{0, {3, {12, {6, 9}}}}", mesh.ToString());

        List<int> found = [];
        mesh.GetOverlaps(default(BoundingBox), found);
        mesh.Analyze(out var depths, out _, out _, out int nodes);
        // Side A is visited before side B, so the results come in the order in which the string
        // lists them. Five leaves and four inner nodes make 9.
        Assert.Equal([0, 3, 12, 6, 9], found);
        Assert.Equal([1, 2, 3, 4, 4], depths);
        Assert.Equal(9, nodes);
    }

    [Fact]
    public void A_very_deep_tree_is_walked_and_refitted_on_a_small_stack()
    {
        // Each box lies on the far side of all earlier ones, so the chain grows down side A and the walk has to keep
        // every B in hand.
        var tree = new BoundingBoxTree<Item>([]);
        for (int i = 0; i < 3000; i++)
            tree.Add(
                new Item(i)
                {
                    BoundingBox = new BoundingBox(V(i == 0 ? -1 : i, 0, 0), V(i == 0 ? 4000 : i + 0.5, 1, 1)),
                }
            );
        // Without this depth the walk below would prove nothing about the stack.
        tree.Analyze(out _, out _, out int depth, out _);
        Assert.True(depth > 1000);

        List<Item> found = [];
        // The small stack makes a walk that recurses once per level likely to overflow, which
        // would end the process and not just fail the test.
        var thread = new Thread(
            () =>
            {
                tree.Refit();
                tree.GetOverlaps(tree.BoundingBox, found);
            },
            128 * 1024
        );
        thread.Start();
        thread.Join();
        Assert.Equal(3000, found.Distinct().Count());
    }

    [Fact]
    public void A_mesh_reports_all_hits_or_the_nearest_and_follows_its_transform_once_refitted()
    {
        var data = new TransformableMeshData(CubeVertices(2), SampleShapes.OutwardCubeIndices);
        var mesh = new TriangleMesh(data);
        // y and z differ, so the ray misses the diagonals of the faces it crosses and meets one
        // triangle on each: at x = -1 after 4 units and at x = 1 after 6.
        var ray = new FixRay(V(-5, 0.2, 0.3), V(1, 0, 0));
        Assert.True(mesh.RayCast(ray, out int count) && count == 2);
        Assert.True(mesh.RayCast(ray, out RayHit hit) && hit.T == 4);
        Assert.True(mesh.RayCast(ray, TriangleSidedness.Counterclockwise, out hit) && hit.T == 6);
        Assert.False(mesh.RayCast(ray, 3, out hit));
        Assert.Equal(default, hit);

        data.WorldTransform = new AffineTransform(V(0, 10, 0));
        ray.Position.y += 10;
        // Cube and ray have moved up together, but the tree still holds the old boxes and the ray
        // passes above them.
        Assert.False(mesh.RayCast(ray, out hit));
        mesh.Tree.Refit();
        Assert.True(mesh.RayCast(ray, out hit) && hit.T == 4);
    }

    private sealed class Item(int number) : IBoundingBoxOwner
    {
        public BoundingBox BoundingBox { get; set; }

        /// <summary>
        /// The box the tree is expected to hold for this item, 0.001 wider on each side.
        /// </summary>
        public BoundingBox Leaf =>
            new(BoundingBox.Min - V(0.001, 0.001, 0.001), BoundingBox.Max + V(0.001, 0.001, 0.001));

        public override string ToString() => $"{number}";
    }
}
