/*
 * Checks BoundsQuadTree against answers found without it. The long random test mirrors its adds,
 * moves and removals in a dictionary and scans that to predict the tree's replies. The shorter
 * tests pin down growth, shrinking, dropped objects and failing callbacks. NewTree supplies a
 * fresh root from -75 to 75 on both axes, and Found collects the hits of a query.
 */
using Kelvane.Collision2D.Trees;

namespace Kelvane.Collision2D.Tests;

public class QuadTreeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(1.25)]
    public void Queries_agree_with_a_plain_scan_through_adds_moves_and_removals(double looseness)
    {
        var tree = NewTree(looseness);
        var random = new Random(11);
        var stored = new Dictionary<ColliderProxy, LRect>();
        var pool = Enumerable.Range(0, 120).Select(id => new ColliderProxy { Id = id }).ToArray();
        for (var step = 0; step < 5000; step++)
        {
            // The tree fills and drains in turn, so that its root both grows and shrinks.
            var obj = pool[random.Next(pool.Length)];
            // Removals take 20% of the steps in even blocks of 1,000 and 97% in odd ones. The
            // drawn object may not be stored, and then both Remove calls must return false.
            if (random.Next(100) < (step / 1000 % 2 == 0 ? 20 : 97))
                Assert.Equal(stored.Remove(obj), tree.Remove(obj));
            else if (stored.TryGetValue(obj, out var old) && step % 3 != 0)
                tree.UpdateObj(obj, stored[obj] = old with { center = old.center + Point() / 20 });
            else
                tree.Add(obj, stored[obj] = new LRect(Point(), random.NextVector2() * 20));

            Assert.Equal(stored.Count, tree.Count);
            var region = new LRect(Point(), random.NextVector2() * 300);
            var expected = stored
                .Where(entry => entry.Value.Overlaps(region))
                .Select(entry => entry.Key.Id)
                .Order()
                .ToList();
            Assert.Equal(expected, Found(tree, region).Select(found => found.Id).Order());
            Assert.Equal(expected.Any(id => id != obj.Id), tree.IsColliding(obj, region));

            var ray = new Ray2D { origin = Point(), direction = Point().normalized };
            // A miss counts as the full length of 500, so the tree must also give 500 as the
            // distance when it hits nothing nearer.
            var nearest = stored
                .Values.Select(rect => rect.IntersectRay(ray, out var t) ? t : F(500))
                .Append(F(500))
                .Min();
            Assert.Equal((nearest < 500, nearest), (tree.Raycast(ray, 500, out var distance, out _), distance));
        }

        LVector2 Point() => random.NextVector2() * 800 - V(400, 400);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(1.25)]
    public void A_stray_object_does_not_hide_the_others(double looseness)
    {
        var (tree, near) = (NewTree(looseness), new ColliderProxy());
        tree.Add(near, Rect(9, 9, 11, 11));
        // If every growth doubles the root, as the first does from 150 to 300, 18 of them reach
        // this object, fewer than the 21 after which one is dropped.
        tree.Add(new ColliderProxy(), Rect(20_000_000, 0, 20_000_001, 1));
        Assert.Equal(2, tree.Count);
        Assert.Equal([near], Found(tree, Rect(0, 0, 10, 10)));
    }

    [Fact]
    public void The_root_grows_toward_an_object_and_shrinks_back()
    {
        var (tree, outside) = (NewTree(), new ColliderProxy());
        tree.Add(new ColliderProxy(), Rect(9, 9, 11, 11));
        // The object's far edge, 75, lies right on the root's edge, and that already counts as
        // outside.
        Assert.Equal(["Grow"], Logged(() => tree.Add(outside, Rect(70, 0, 75, 1))));
        Assert.Equal(Rect(-75, -75, 225, 225), tree.GetMaxBounds());
        tree.Remove(outside);
        Assert.Equal(Rect(-75, -75, 75, 75), tree.GetMaxBounds());
        Assert.Null(tree.rootNode.parent);
    }

    [Fact]
    public void An_object_out_of_reach_is_dropped_after_21_growths()
    {
        var tree = NewTree();
        // Twenty-one doublings of 150 give about 315 million, far short of 1e10.
        var messages = Logged(() => tree.Add(new ColliderProxy(), Rect(1e10, 0, 1e10 + 1, 1)));
        Assert.Equal(
            [
                .. Enumerable.Repeat("Grow", 21),
                "Aborted Add operation as it seemed to be going on forever (20) attempts at growing the octree.",
            ],
            messages
        );
        Assert.Equal(0, tree.Count);
    }

    [Fact]
    public void A_failing_pair_callback_is_logged_at_each_level_and_passed_on()
    {
        var tree = NewTree();
        // Seven objects make the root split. The three that the query meets, at x 10, 25 and 40,
        // share a quadrant, so the exception passes through the child and then the root: two
        // messages.
        for (var i = 0; i < 7; i++)
            tree.Add(new ColliderProxy(), new LRect(i * 15 - 50, 10, 1, 1));
        tree.funcOnCollide = (_, _) => throw new InvalidOperationException();
        var messages = Logged(() =>
            Assert.Throws<InvalidOperationException>(() => tree.CheckCollision(new ColliderProxy(), Rect(0, 0, 70, 70)))
        );
        Assert.Equal(2, messages.Count(message => message.StartsWith("报错了 children = ")));
    }

    private static BoundsQuadTree NewTree(double looseness = 1) => new(150, LVector2.zero, 1, F(looseness));

    private static List<ColliderProxy> Found(BoundsQuadTree tree, LRect region)
    {
        var found = new List<ColliderProxy>();
        tree.GetColliding(found, region);
        return found;
    }
}
