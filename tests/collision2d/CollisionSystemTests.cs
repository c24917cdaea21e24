/*
 * Exercises a 2D collision world: trigger events, region and ray queries, tree upkeep, numbering
 * and error messages. The constructor starts a world with three layers and routes its global
 * trigger events into a list. Add places a circle of radius 1 whose EntityObject is its name, Tick
 * advances the world and returns that tick's events as one string, and Within returns the names a
 * circular query finds. Since a test instance owns its world, some tests create a second instance
 * to get an independent one.
 */
using Kelvane.Collision2D.Trees;
using Kelvane.Lockstep.Logging;

namespace Kelvane.Collision2D.Tests;

public class CollisionSystemTests
{
    private readonly CollisionSystem world = new();
    private readonly List<string> events = [];

    public CollisionSystemTests()
    {
        // Three layers need 3 * 3 = 9 flags, one per pair. DoStart must come before the first
        // AddCollider.
        world.DoStart([.. Enumerable.Repeat(true, 9)], [0, 1, 2]);
        world.funcGlobalOnTriggerEvent = (a, b, type) => events.Add($"{type} {a.EntityObject}{b.EntityObject}");
    }

    [Fact]
    public void A_mover_enters_stays_and_exits_and_the_static_side_hears_nothing()
    {
        var (post, mover) = (Add("P", V(0, 0), 0, isStatic: true), Add("M", V(3, 0), 1));
        post.OnTriggerEvent = (_, _) => events.Add("post");
        mover.OnTriggerEvent = (other, _) => events.Add($"met {other.EntityObject}");

        // The sequence is lazy: the moves and ticks run as Assert.Equal walks it.
        var ticks = new[] { 3, 2, 1.5, 1.5, 2, 2.000001, 1.5, 4000 }.Select(x =>
        {
            mover.Transform2D.pos = V(x, 0);
            return Tick();
        });
        const string enter = "Enter MP, met P",
            stay = "Stay MP, met P",
            exit = "Exit MP, met P";
        // Two radii add up to 2. Arriving at exactly 2 raises nothing, yet a pair already in
        // contact stays at 2 and exits at 2.000001. The static post appears neither as "PM" nor
        // through its own callback.
        Assert.Equal(["", "", enter, stay, stay, exit, enter, exit], ticks);
    }

    [Fact]
    public void Movers_report_first_in_slot_order_and_removal_raises_no_Exit()
    {
        var (a, b) = (Add("A", V(0, 0), 1), Add("B", V(1, 0), 2));
        // S overlaps A, 1.5 away, but shares its layer, so no event names it.
        Add("S", V(-1.5, 0), 1);
        Assert.Equal("Enter AB, Enter BA", Tick());
        b.pos = V(0.9, 0);
        // B alone has moved, so it reports ahead of A despite its later slot.
        Assert.Equal("Stay BA, Stay AB", Tick());

        // C takes the slot that A leaves, and so reports before B.
        world.RemoveCollider(a);
        Add("C", V(2, 0), 0);
        b.pos = V(1, 0);
        Assert.Equal("Enter CB, Enter BC", Tick());
    }

    [Fact]
    public void Small_turns_add_up_to_movement()
    {
        var collider = Collider(new CCircle(1), V(0, 0));
        // Cleared by hand, so that a true value below can come only from DoUpdate.
        collider.IsMoved = false;
        var moved = new[] { 0.0001, 0.000101 }.Select(deg =>
        {
            collider.Transform2D.deg = F(deg);
            collider.DoUpdate(LFloat.zero);
            return collider.IsMoved;
        });
        // The second turn adds just 0.000001 to the first. It counts because the change is
        // measured from the last angle that was accepted, 0, and not from the previous tick.
        Assert.Equal([false, true], moved);
    }

    [Fact]
    public void Splits_and_merges_move_objects_last_to_first()
    {
        LVector2[] places = [V(10, 10), V(-10, 10), V(0, 0), V(10, -10), V(-10, -10), V(20, 20)];
        for (var i = 0; i < places.Length; i++)
            Add($"{i}", places[i]);
        Assert.Equal("012345", Within(60));
        var seventh = Add("6", V(30, 30));
        // The seventh object splits the node. Number 2, on the centre, is found first, and the
        // rest follow by quadrant. In the last quadrant 5 precedes 0 because objects are moved
        // last to first, and 6 is added afterwards.
        Assert.Equal("2431506", Within(60));
        world.RemoveCollider(seventh);
        // Merging again takes each quadrant last to first, which turns 5, 0 back into 0, 5.
        Assert.Equal("243105", Within(60));
    }

    [Fact]
    public void Regions_test_shapes_and_rays_test_rectangles()
    {
        var plank = Collider(new COBB(V(3, 0.5), F(45)), V(0, 0));
        (plank.EntityObject, plank.deg) = ("K", 90);
        world.AddCollider(plank);
        Assert.Equal(("K", ""), (Within(0.5, V(2, 2)), Within(0.5, V(2, -2))));
        Assert.True(world.Raycast(0, new Ray2D { origin = V(-10, 0), direction = V(1, 0) }, out var t, out var id));
        // The ray meets a bounding rectangle, not the plank: its half-width is the plank's
        // half-diagonal, the root of 3 * 3 + 0.5 * 0.5, or 3.041381, and 10 - 3.041381 = 6.958619.
        Assert.Equal((F(6.958619), plank.Id), (t, id));

        Add("N", V(2.9, 0), 1);
        Add("F", V(0, 2.1), 1);
        // The size is given as half-extents: N reaches in to x = 1.9, inside 2, while F reaches
        // down to y = 1.1, outside 1.
        world.QueryRegion(1, V(0, 0), V(2, 1), LVector2.up, found => events.Add($"{found.EntityObject}"));
        Assert.Equal(["N"], events);
    }

    [Fact]
    public void A_huge_region_finds_boxes_and_a_warm_query_allocates_nothing()
    {
        world.AddCollider(Collider(new CAABB(V(1, 1)), V(5, 5)));
        var count = 0;
        // Created once before measuring, so that the delegate's own allocation is not counted.
        FuncCollision tally = _ => count++;
        // The first run lets the world grow what it reuses; the second is measured. Two runs of
        // two queries find the box 4 times.
        Query();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Query();
        Assert.Equal((0, 4), (GC.GetAllocatedBytesForCurrentThread() - before, count));

        void Query()
        {
            world.QueryRegion(0, V(0, 0), 4000, tally);
            world.QueryRegion(0, V(0, 0), V(9, 9), LVector2.up, tally);
        }
    }

    [Fact]
    public void A_later_part_of_a_collider_is_found()
    {
        var pair = Collider(new CCircle(1), V(0, 0));
        pair.Prefab.parts.Add(new() { collider = new CCircle(1), transform = new CTransform2D(V(10, 0)) });
        // The first Init saw one part, so Init is repeated after the second is added.
        pair.Init(pair.Prefab, V(0, 0));
        pair.EntityObject = "T";
        world.AddCollider(pair);
        // The point (5, 0) lies between the parts, so finding nothing there shows that the parts
        // are tested one by one.
        Assert.Equal(("T", ""), (Within(1, V(10, 0)), Within(1, V(5, 0))));
    }

    [Fact]
    public void A_query_inside_a_query_leaves_the_outer_one_whole()
    {
        Add("A", V(0, 0));
        Add("B", V(5, 0));
        Add("C", V(50, 0));
        // The inner query runs while the outer one is still handing out results. If they shared
        // one result list, B would be lost or replaced.
        world.QueryRegion(0, V(0, 0), 10, found => events.Add(found.EntityObject + Within(1, V(50, 0))));
        Assert.Equal(["AC", "BC"], events);
    }

    [Fact]
    public void A_collider_is_in_one_tree_at_most_and_layers_without_a_tree_are_empty()
    {
        var collider = Add("A", V(0, 0));
        // Adding the same collider again changes nothing: it is found once below.
        world.AddCollider(collider);
        Assert.Equal("A", Within(1));
        // The new layer takes effect at the next tick, which moves the collider to tree 2.
        collider.LayerType = 2;
        Tick();
        Assert.Equal([0, 0, 1], world.boundsTrees.Select(tree => tree.Count));
        collider.LayerType = 40;
        collider.pos = V(1, 0);
        Tick();
        world.RemoveCollider(collider);
        Assert.Equal([0, 0, 0], world.boundsTrees.Select(tree => tree.Count));

        Assert.Throws<ArgumentException>(() => world.AddCollider(collider));
        Assert.Null(world.GetCollider(collider.Id));
        Assert.False(world.Raycast(40, new Ray2D { direction = V(1, 0) }, out var t, out var id, 9));
        // On a miss the distance is the limit that was passed in, 9, and the id is int.MaxValue.
        Assert.Equal((F(9), int.MaxValue), (t, id));
    }

    [Fact]
    public void Worlds_side_by_side_raise_the_same_events_and_those_match_a_plain_scan()
    {
        CollisionSystemTests[] twins = [this, new()];
        // A fixed seed makes a failure repeatable.
        var random = new Random(5);
        var colliders = Enumerable
            .Range(0, 90)
            .Select(i => (Name: $"[{i}]", Place: random.NextVector2() * 30, Layer: i % 3))
            .Select(c => twins.Select(twin => twin.Add(c.Name, c.Place, c.Layer, c.Layer == 0)).ToArray())
            .ToArray();
        var before = new HashSet<string>();
        for (var tick = 0; tick < 50; tick++)
        {
            foreach (var copies in colliders.Where(copies => !copies[0].IsStatic))
                copies[0].pos = copies[1].pos += random.NextVector2() - LVector2.half;
            Assert.Equal(twins[0].Tick(), twins[1].Tick());

            // The plain scan pairs a mover with anything on another layer whose centre is at most
            // 2 away, squared 4.
            var now = (
                from a in colliders.Select(copies => copies[0])
                from b in colliders.Select(copies => copies[0])
                where !a.IsStatic && a.LayerType != b.LayerType && (a.pos - b.pos).sqrMagnitude <= 4
                select $"{a.EntityObject}{b.EntityObject}"
            ).ToHashSet();
            // Guards against a tick without contacts, which would prove nothing.
            Assert.NotEmpty(now);
            var expected = now.Select(pair => (before.Contains(pair) ? "Stay " : "Enter ") + pair)
                .Concat(before.Except(now).Select(pair => "Exit " + pair));
            // Both sides are sorted, because the scan says which events occur and not in what
            // order.
            Assert.Equal(expected.Order(), events.Order());
            before = now;
        }
    }

    [Fact]
    public async Task Each_world_numbers_its_colliders_from_0_in_the_order_of_adding()
    {
        // Built one after another, and then two at once.
        int[][] ids = [Build(), Build(), .. await Task.WhenAll(Task.Run(Build), Task.Run(Build))];
        Assert.All(ids, built => Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9], built));

        static int[] Build()
        {
            var twin = new CollisionSystemTests();
            var colliders = Enumerable.Range(0, 10).Select(i => twin.Add($"{i}", V(i * 3, 0), i % 3)).ToArray();
            // Twenty ticks remove and re-add each of the ten colliders twice.
            for (var tick = 0; tick < 20; tick++)
            {
                twin.Tick();
                // A collider removed and added again keeps its number.
                twin.world.RemoveCollider(colliders[tick % 10]);
                twin.world.AddCollider(colliders[tick % 10]);
            }
            return [.. colliders.Select(collider => collider.Id)];
        }
    }

    [Fact]
    public void A_collider_moves_to_another_world_only_once_it_has_left_the_first()
    {
        var other = new CollisionSystemTests();
        var (mine, theirs) = (Add("A", V(0, 0)), other.Add("B", V(0, 0)));
        Assert.Equal((0, 0), (mine.Id, theirs.Id));

        var error = Assert.Throws<InvalidOperationException>(() => other.world.AddCollider(mine));
        Assert.Equal("The collider 0 is in another collision world: remove it there first.", error.Message);

        // Removing a collider of the same number from another world leaves this one's alone.
        other.world.RemoveCollider(mine);
        Assert.Same(theirs, other.world.GetCollider(0));

        world.RemoveCollider(mine);
        other.world.AddCollider(mine);
        // Number 0 is taken by B in the other world, so the collider is given 1 there.
        Assert.Equal((1, mine), (mine.Id, other.world.GetCollider(1)));
        Assert.Null(world.GetCollider(0));
    }

    [Fact]
    public void Mistakes_in_starting_a_world_and_adding_colliders_are_named()
    {
        var fresh = new CollisionSystem();
        var collider = Collider(new CCircle(1), V(0, 0));
        Assert.Equal(
            "AddCollider was called before DoStart.",
            Assert.Throws<InvalidOperationException>(() => fresh.AddCollider(collider)).Message
        );
        Assert.StartsWith(
            "interestingMasks has 8 entries, and 3 layers need 9.",
            Assert.Throws<ArgumentException>(() => fresh.DoStart(new bool[8], [0, 1, 2])).Message
        );
        // The refused DoStart above left the world unstarted, so this call meets the layer limit
        // and not the error for a second start.
        Assert.StartsWith(
            "A collision world has at most 32 layers, and allTypes names 33.",
            Assert.Throws<ArgumentException>(() => fresh.DoStart(new bool[33 * 33], new int[33])).Message
        );
        Assert.Equal(
            "DoStart was called again: a collision world is started once.",
            Assert.Throws<InvalidOperationException>(() => world.DoStart(new bool[9], [0, 1, 2])).Message
        );
        Assert.Equal(
            "The collider was not initialised: call Init before AddCollider.",
            Assert.Throws<InvalidOperationException>(() => world.AddCollider(new ColliderProxy())).Message
        );
        collider.LayerType = 3;
        Assert.StartsWith(
            "The collider's layer 3 has no tree: the world was started with 3 layers.",
            Assert.Throws<ArgumentException>(() => world.AddCollider(collider)).Message
        );
        Assert.StartsWith(
            "The collider's prefab has no parts: give it at least one shape.",
            Assert.Throws<ArgumentException>(() => new ColliderProxy().Init(new ColliderPrefab(), V(0, 0))).Message
        );
        // None of the refused colliders was left in a tree.
        Assert.Equal([0, 0, 0], world.boundsTrees.Select(tree => tree.Count));
    }

    [Fact]
    public void Trace_lines_are_kept_only_while_a_trace_file_is_set()
    {
        var path = Path.GetTempFileName();
        try
        {
            var id = Add("A", V(0, 0)).Id;
            Tick();
            Within(1);
            // The earlier tick and query ran with no path set, so the file holds just the query
            // with radius 2.
            Debug.TraceSavePath = path;
            Within(2);
            Debug.FlushTrace();
            Debug.Close();
            Assert.Equal(
                $"QueryRegion layerType:0 pos:(0,0) radius:2 ColliderProxy _CheckRegionCircle {id} "
                    + "trans(deg:0 pos:(0,0) y:0) colradius:1",
                File.ReadAllText(path)
            );
        }
        finally
        {
            // The path is static and would carry over into other tests.
            Debug.TraceSavePath = null;
            File.Delete(path);
        }
    }

    private ColliderProxy Add(string name, LVector2 pos, int layer = 0, bool isStatic = false)
    {
        var collider = Collider(new CCircle(1), pos, layer, isStatic);
        collider.EntityObject = name;
        world.AddCollider(collider);
        return collider;
    }

    /// <summary>
    /// Clears the list first, so the result holds this tick's events alone, in the order they were
    /// raised.
    /// </summary>
    private string Tick()
    {
        events.Clear();
        world.DoUpdate(F(0.03));
        return string.Join(", ", events);
    }

    /// <summary>
    /// The names keep the order in which the query reports them, which the tests on splitting rely
    /// on.
    /// </summary>
    private string Within(double radius, LVector2 centre = default)
    {
        var names = "";
        world.QueryRegion(0, centre, F(radius), found => names += found.EntityObject);
        return names;
    }
}
