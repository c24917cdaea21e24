/*
 * Checks that a closed mesh volume can tell what is inside it and raises its events in order. The
 * body tests get their volume from Watching, whose handlers append a word per event to the shared
 * list, then step a weightless space and compare the whole list. xUnit makes a new instance of the
 * class for each test case, so the list starts empty.
 */
using Kelvane.Physics.Tests.Collision;
using static Kelvane.Physics.Tests.Collision.SampleShapes;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core;

public class DetectorVolumeTests
{
    private readonly List<string> events = [];

    [Theory]
    [InlineData(4, false)]
    [InlineData(4, true)]
    [InlineData(1000, false)]
    public void Points_are_inside_or_outside_whichever_way_the_mesh_is_wound(double side, bool inward)
    {
        var volume = new DetectorVolume(
            new(new StaticMeshData(CubeVertices(side), inward ? CubeIndices : OutwardCubeIndices))
        );
        var random = new Random(1);
        for (int i = 0; i < 200; i++)
        {
            var point = i == 0 ? default : random.Point(side * 0.7);
            // Raising each component to at least half the side changes nothing only when none
            // exceeds it, so a point on a face counts as inside. With side 4 the bound is 2: (1.9,
            // -2, 0) gives (2, 2, 2), inside, and (2.1, 0, 0) gives (2.1, 2, 2), outside.
            bool inside =
                FixVector3.Max(FixVector3.Abs(point), V(side, side, side) * F(0.5)) == V(side, side, side) * F(0.5);
            Assert.Equal(inside, volume.IsPointContained(ref point));
        }
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("compound")]
    [InlineData("mesh")]
    public void A_body_that_passes_through_raises_each_event_once_and_is_not_slowed(string kind)
    {
        EntityShape shape = kind switch
        {
            "compound" => new CompoundShape([new(Make("sphere"), V(-0.5, 0, 0)), new(Make("box"), V(0.5, 0, 0))]),
            "mesh" => new MobileMeshShape(
                CubeVertices(1),
                CubeIndices,
                AffineTransform.Identity,
                MobileMeshSolidity.Solid
            ),
            _ => Make(kind),
        };
        // Starts outside the cube, whose faces lie 3 from the centre. Without damping or gravity
        // the velocity must come out exactly as it went in.
        var body = new Entity(shape, 1)
        {
            Position = V(-6, 0.3, 0.1),
            LinearVelocity = V(3, 0, 0),
            LinearDamping = 0,
        };
        var volume = Watching(body);
        Weightless(volume, body).Step(45);
        Assert.Equal(["touch", "contain", "release", "leave"], events);
        Assert.Equal((V(3, 0, 0), 0), (body.LinearVelocity, volume.Pairs.Count));
    }

    [Fact]
    public void A_contained_body_that_changes_shape_or_is_removed_is_reported_as_itself()
    {
        var body = new MorphableEntity(Make("sphere"), 1);
        var volume = Watching(body);
        var space = Weightless(volume, body);
        space.Step();
        // The swap alone accounts for the middle four words below: release and leave for the
        // sphere, then touch and contain for the box.
        body.CollisionInformation = Make("box").GetCollidableInstance();
        space.Step(2);
        Assert.True(volume.Pairs[body].Containing);
        space.Remove(body);
        space.Step(2);
        Assert.Equal(["touch", "contain", "release", "leave", "touch", "contain", "release", "leave"], events);
        Assert.Equal(0, volume.Pairs.Count);
    }

    [Fact]
    public void A_collidable_handed_to_another_body_leaves_as_the_first_and_enters_as_the_second()
    {
        var first = new Entity(Make("sphere"), 1);
        var volume = Watching(first);
        var space = Weightless(volume, first);
        space.Step();
        space.Remove(first);
        var second = new Entity(first.CollisionInformation, 1);
        space.Add(second);
        space.Step();
        // The handlers know only the first body by name, so the second one's touch and contain are
        // both noted as "stranger".
        Assert.Equal(["touch", "contain", "release", "leave", "stranger", "stranger"], events);
        Assert.True(volume.Pairs[second].Containing);
        Assert.Equal(1, volume.Pairs.Count);
    }

    private DetectorVolume Watching(Entity body)
    {
        var volume = new DetectorVolume(new(new StaticMeshData(CubeVertices(6), OutwardCubeIndices)));
        volume.EntityBeganTouching += (_, entity) => Note("touch", entity);
        volume.VolumeBeganContainingEntity += (_, entity) => Note("contain", entity);
        volume.VolumeStoppedContainingEntity += (_, entity) => Note("release", entity);
        volume.EntityStoppedTouching += (_, entity) => Note("leave", entity);
        return volume;

        void Note(string what, Entity entity) => events.Add(entity == body ? what : "stranger");
    }
}
