/*
 * Checks when resting bodies fall asleep and how connections join bodies into simulation islands
 * that sleep and wake together. Link ties two bodies with a connection, so cubes placed too far
 * apart to touch still share an island, and Island reads the result back. The tests step until an
 * island has formed or gone to rest, then change a body or a connection and compare island
 * identity and activity. Cutting a connection only queues it, so an update of the same space has
 * to run before the split can be seen.
 */
using static Kelvane.Physics.Tests.Core.Fixtures;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core;

public class SleepTests
{
    /// <summary>
    /// The last value is the update in which the cube is first found inactive: 20 for mass 1, 10
    /// when its position is assigned after it was added, and 2 for mass 0.
    /// </summary>
    [Theory]
    [InlineData(1, false, 20)]
    [InlineData(1, true, 10)]
    [InlineData(0, false, 2)]
    public void A_resting_body_falls_asleep_on_time_and_says_so_a_step_later(
        int mass,
        bool touchedAfterAdding,
        int step
    )
    {
        var cube = Cube(0, mass);
        var space = Weightless(cube);
        // The cube already stands at zero, so this assignment moves nothing; making it is enough
        // to change the expected step from 20 to 10.
        if (touchedAfterAdding)
            cube.Position = FixVector3.Zero;
        List<string> events = [];
        cube.ActivityInformation.Deactivated += _ => events.Add("asleep");
        cube.ActivityInformation.Activated += _ => events.Add("awake");

        // Stopping one short and then updating once pins the exact step: with 20, the cube is
        // awake after 19 updates and asleep after the next. The event list is still empty at that
        // point, as Deactivated arrives one update later.
        space.Step(step - 1);
        Assert.True(cube.ActivityInformation.IsActive);
        space.Update();
        Assert.False(cube.ActivityInformation.IsActive);
        Assert.Empty(events);
        space.Update();
        Assert.Equal(["asleep"], events);

        // Waking has no such delay: one update both raises Activated and moves the cube, which at
        // speed 1 covers exactly one GameStep.
        cube.LinearVelocity = FixVector3.Right;
        space.Update();
        Assert.Equal(["asleep", "awake"], events);
        Assert.Equal(GameStep, cube.Position.x);
    }

    [Theory]
    [InlineData("always active", true)]
    [InlineData("moving", true)]
    [InlineData("too fast to square", true)]
    [InlineData("kinematic and moving", true)]
    [InlineData("kinematic and still", false)]
    [InlineData("still", false)]
    public void An_island_sleeps_only_when_everything_linked_to_it_rests(string neighbourIs, bool awake)
    {
        // The wording of the row builds the neighbour: "kinematic" gives it mass 0, and below
        // "moving" gives it speed 1 and "fast" gives it 50000.
        var (cube, neighbour) = (Cube(0), Cube(5, neighbourIs.Contains("kinematic") ? 0 : 1));
        var space = Weightless(cube, neighbour);
        Link(space, cube, neighbour);
        neighbour.ActivityInformation.IsAlwaysActive = neighbourIs == "always active";
        // The square of 50000 is 2,500,000,000, which is above int.MaxValue, so this row catches a
        // rest check that trusts an overflowed square.
        neighbour.LinearVelocity = new FixVector3(
            neighbourIs.Contains("moving") ? 1
                : neighbourIs.Contains("fast") ? 50000
                : 0,
            0,
            0
        );

        // Forty steps are twice the 20 that a lone cube of mass 1 needs, so a cube still awake
        // here is being held awake by its neighbour.
        space.Step(40);

        Assert.Equal(awake, cube.ActivityInformation.IsActive);
    }

    [Fact]
    public void Cutting_a_chain_makes_two_islands_and_wakes_both()
    {
        var (a, b, c) = (Cube(0), Cube(5), Cube(10));
        var space = Weightless(a, b, c);
        var ab = Link(space, a, b);
        Link(space, b, c);
        space.Step(30);
        Assert.Equal(3, Assert.Single(space.DeactivationManager.SimulationIslands).MemberCount);

        // Only a-b is cut, so b and c must stay together while a gets an island of its own.
        space.DeactivationManager.Remove(ab);
        space.Update();

        Assert.NotSame(Island(a), Island(b));
        Assert.Same(Island(b), Island(c));
        Assert.True(Island(a).IsActive && Island(c).IsActive);
    }

    [Fact]
    public void A_ring_survives_one_cut_and_a_link_that_returns_at_once_is_not_cut()
    {
        var (a, b, c) = (Cube(0), Cube(5), Cube(10));
        var space = Weightless(a, b, c);
        var (ab, bc, _) = (Link(space, a, b), Link(space, b, c), Link(space, c, a));
        space.Step(30);

        // With a-b gone, b still reaches a through c. The link b-c is removed and added again
        // before any update handles the queue, so it must count as uncut, and the sleeping island
        // must neither split nor wake.
        space.DeactivationManager.Remove(ab);
        space.DeactivationManager.Remove(bc);
        space.DeactivationManager.Add(bc);
        space.Update();

        Assert.False(Assert.Single(space.DeactivationManager.SimulationIslands).IsActive);
        Assert.Same(bc, Assert.Single(b.ActivityInformation.Connections));
    }

    [Fact]
    public void A_body_links_its_neighbours_only_while_it_is_dynamic()
    {
        var (a, hub, c) = (Cube(0), Cube(5), Cube(10));
        var space = Weightless(a, hub, c);
        Link(space, a, hub);
        Link(space, hub, c);
        space.Step(30);

        // A kinematic hub no longer carries the island from a to c, although both connections
        // remain. The split shows at once, without an update, and so does the merge when the hub
        // becomes dynamic again.
        hub.BecomeKinematic();
        Assert.NotSame(Island(a), Island(c));
        Assert.True(Island(a).IsActive && Island(c).IsActive);

        hub.BecomeDynamic(1);
        Assert.Same(Island(a), Island(c));
        Assert.Same(Island(a), Island(hub));
    }

    [Theory]
    [InlineData(400, 3)]
    [InlineData(401, 4)]
    public void Only_a_few_of_many_cuts_are_searched_in_one_step(int cuts, int searched)
    {
        // The cubes form a star around cubes[0], so each cut that is searched frees exactly one
        // cube. That makes the island count 1 + searched: 400 cuts give 4 islands and 401 give 5.
        var cubes = Enumerable.Range(0, cuts + 1).Select(i => Cube(2 * i)).ToArray();
        var space = Weightless(cubes);
        // ToList creates all links before the first removal; without it, each link would be
        // removed before the next was made.
        foreach (var link in cubes[1..].Select(cube => Link(space, cubes[0], cube)).ToList())
            space.DeactivationManager.Remove(link);

        space.Update();

        Assert.Equal(1 + searched, cubes.Select(Island).Distinct().Count());
    }

    [Fact]
    public void A_body_taken_from_a_stack_into_another_space_sleeps_there_by_itself()
    {
        var (bottom, top) = (new Box(V(0, 0.5, 0), 1, 1, 1, 1), new Box(V(0, 1.5, 0), 1, 1, 1, 1));
        var (first, second) = (WithGround(bottom, top), WithGround());
        // The bottom box can never rest, so if the top box stayed tied to it after the move, the
        // top could not fall asleep in the second space.
        bottom.ActivityInformation.IsAlwaysActive = true;
        first.Step(5);
        Assert.Same(Island(bottom), Island(top));

        first.Remove(top);
        second.Add(top);
        Assert.Contains(Island(top), second.DeactivationManager.SimulationIslands);
        first.Update();
        second.Step(60);
        Assert.False(top.ActivityInformation.IsActive);
    }

    /// <summary>
    /// Ties two bodies with one connection and queues it in the space's manager. Both members and
    /// the owner are set before the manager sees it. Passing an existing connection reuses that
    /// object, which is how the recycling test puts one into a second space.
    /// </summary>
    internal static SimulationIslandConnection Link(
        Space space,
        Entity a,
        Entity b,
        SimulationIslandConnection? connection = null
    )
    {
        connection ??= new SimulationIslandConnection();
        connection.Add(a.ActivityInformation);
        connection.Add(b.ActivityInformation);
        connection.Owner = new LinkOwner(connection);
        space.DeactivationManager.Add(connection);
        return connection;
    }

    [Fact]
    public void A_connection_recycled_while_still_queued_is_left_to_its_new_space()
    {
        var (a, b, c, d) = (Cube(0), Cube(5), Cube(0), Cube(5));
        var (first, second) = (Weightless(a, b), Weightless(c, d));
        var connection = Link(first, a, b);
        // This leaves the connection in the first space's queue while it is emptied and given to
        // the second space below.
        first.DeactivationManager.Remove(connection);

        // What the pool does between two of the connection's turns in the queue.
        connection.RemoveReferencesFromConnectedMembers();
        connection.CleanUp();
        second.DeactivationManager.Remove(Link(second, c, d, connection));

        first.Update();
        // The first space meets a stale queue entry here. It must leave the flag alone, or the
        // second space would not carry out its own cut and c and d would stay in one island.
        Assert.True(connection.SlatedForRemoval);
        second.Update();
        Assert.NotSame(Island(c), Island(d));
        Assert.Contains(Island(c), second.DeactivationManager.SimulationIslands);
    }

    private static SimulationIsland Island(Entity entity) => entity.ActivityInformation.SimulationIsland!;

    private sealed record LinkOwner(SimulationIslandConnection SimulationIslandConnection)
        : ISimulationIslandConnectionOwner;
}
