/*
 * Checks that a size outside its limit is refused alike by a property setter, by adding to a
 * shape's member list and by a constructor, and that the refused change leaves no trace. A table
 * maps a name to a factory that builds fresh shapes and returns the delegates to run on them. The
 * theory looks a factory up by name, reads the state, tries the change, compares state and event
 * count, and then runs the constructor with the same size. Several cases change a shape nested in
 * a compound, a sum, a wrapped or a transformed shape, where the container's limit is the one
 * exceeded. A separate fact covers changes that fit.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

/// <summary>
/// A size that a constructor refuses is refused by the setter that would give it too, and a refused change leaves the
/// shape exactly as it was, without an event.
/// </summary>
public class SizeRefusalTests
{
    /// <summary>
    /// A change to refuse; what it may not alter, read before and after; the parameter that it names; the constructor
    /// that refuses the same size; and the shape whose event it may not raise.
    /// </summary>
    public sealed record Case(
        Action Change,
        Func<object> State,
        string Parameter,
        Action Construct,
        string ConstructorParameter,
        CollisionShape Watched
    );

    /// <summary>
    /// Stretches a unit box to 40,000 across, a half width of 20,000, where a transformed shape
    /// takes about 13,377.
    /// </summary>
    private static readonly Matrix3x3 Stretched = Matrix3x3.CreateScale(F(40000), 1, 1);
    /// <summary>
    /// Puts a unit box at 26,754 / 2 = 13,377 from its centre along x, the edge of what a
    /// transformed shape takes, so any growth of the box inside tips it over.
    /// </summary>
    private static readonly Matrix3x3 AtLimit = Matrix3x3.CreateScale(F(26754), 1, 1);

    // Two unit boxes summed reach 1.04 along x, and 1.54 once one is 2 wide.
    private static readonly Matrix3x3 Wide = Matrix3x3.CreateScale(F(10000), 1, 1);

    // A triangle well inside the limit, which a scale of 2²⁰ takes to 2³² across, where its coordinates wrap.
    private static readonly FixVector3[] Small = [V(0, 0, 0), V(0, 0, 4096), V(4096, 0, 0)];
    private static readonly AffineTransform Wrapping = new(Matrix3x3.CreateScale(F(1 << 20)), default);

    /// <summary>
    /// The values are factories, not finished cases, so a run gets its own shapes and no change or
    /// event handler carries over to another. The two delegates of a case must give the same size,
    /// or the comparison of their refusals means nothing.
    /// </summary>
    private static readonly Dictionary<string, Func<Case>> Cases = new()
    {
        ["transformed shape, transform"] = () =>
        {
            var shape = new TransformableShape(Unit(), Matrix3x3.Identity);
            return new(
                () => shape.Transform = Stretched,
                () => (shape.Transform, Described(shape)),
                "value",
                () => new TransformableShape(Unit(), Stretched),
                "transform",
                shape
            );
        },
        ["transformed shape, shape"] = () =>
        {
            // The identity transform leaves the new inner box as the sole cause of refusal: 40,000
            // wide is a valid box but reaches 20,000 from the centre. The constructor still names
            // its transform parameter.
            var shape = new TransformableShape(Unit(), Matrix3x3.Identity);
            return new(
                () => shape.Shape = new BoxShape(40000, 1, 1),
                () => (shape.Shape, Described(shape)),
                "value",
                () => new TransformableShape(new BoxShape(40000, 1, 1), Matrix3x3.Identity),
                "transform",
                shape
            );
        },
        ["box, length"] = () =>
        {
            // 32,767² + 1 + 32,767² is 2,147,352,579, just below 2³¹ = 2,147,483,648; a length of
            // 40,000 takes the sum to 2,673,676,290.
            var box = new BoxShape(32767, 1, 32767);
            return new(
                () => box.Length = 40000,
                () => (box.Length, Described(box)),
                "value",
                () => new BoxShape(32767, 1, 40000),
                "width",
                box
            );
        },
        ["cylinder, radius"] = () =>
        {
            // The squared diameter plus squared height is 46,340² + 1 = 2,147,395,601, below 2³¹;
            // one more unit of radius gives 46,342² + 1 = 2,147,580,965, above it.
            var cylinder = new CylinderShape(1, 23170);
            return new(
                () => cylinder.Radius = 23171,
                () => (cylinder.Radius, Described(cylinder)),
                "value",
                () => new CylinderShape(1, 23171),
                "height",
                cylinder
            );
        },
        ["capsule, length"] = () =>
        {
            var capsule = new CapsuleShape(46338, 1);
            return new(
                () => capsule.Length = 46339,
                () => (capsule.Length, Described(capsule)),
                "value",
                () => new CapsuleShape(46339, 1),
                "length",
                capsule
            );
        },
        ["sphere, radius"] = () =>
        {
            var sphere = new SphereShape(800);
            return new(
                () => sphere.Radius = F(800.36),
                () => Described(sphere),
                "value",
                () => new SphereShape(F(800.36)),
                "radius",
                sphere
            );
        },
        ["cone, margin"] = () =>
        {
            // Twice radius plus margin is 2 · 23,170.04 = 46,340.08 and fits under 46,340.95; a
            // margin of 1 makes it 46,342. The constructor gets that margin through a description.
            var cone = new ConeShape(1, 23170);
            return new(
                () => cone.CollisionMargin = 1,
                () => Described(cone),
                "value",
                () => new ConeShape(1, 23170, ConeShape.ComputeDescription(1, 23170, 1)),
                "height",
                cone
            );
        },
        ["triangle, vertex"] = () =>
        {
            var triangle = new TriangleShape(V(0, 0, 0), V(1, 0, 0), V(0, 0, 1));
            return new(
                () => triangle.VertexB = V(50000, 0, 0),
                () => (triangle.VertexB, Described(triangle)),
                "value",
                () => new TriangleShape(V(0, 0, 0), V(50000, 0, 0), V(0, 0, 1)),
                "vA",
                triangle
            );
        },
        ["box inside a compound"] = () =>
        {
            // A cube of 1,290 is 794,648 below the range on its own.
            var small = new BoxShape(1290, 1, 1);
            // Raising the small box to 1,290 gives it a volume of 1,290 · 1,290 · 1 = 1,664,100,
            // more than the 794,648 left. The box is valid alone, so the refusal has to come from
            // the compound that holds it.
            var compound = new CompoundShape([Cube(-700), new(small, V(700, 0, 0))]);
            return new(
                () => small.Height = 1290,
                () => (small.Height, Described(small), Described(compound)),
                "value",
                () => new CompoundShape([Cube(-700), new(new BoxShape(1290, 1290, 1), V(700, 0, 0))]),
                "shapes",
                small
            );
        },
        ["box inside a Minkowski sum"] = () =>
        {
            // A box 20,000 wide is within its own limit, but its half width of 10,000 exceeds the
            // 7,150.56 that a sum may reach. The state covers both member and sum, so a change
            // undone in just one of them is caught.
            var member = Unit();
            var sum = new MinkowskiSumShape([new(member), new(Unit())]);
            return new(
                () => member.Width = 20000,
                () => (member.Width, Described(member), Described(sum), sum.LocalOffset),
                "value",
                () => new MinkowskiSumShape([new(new BoxShape(20000, 1, 1)), new(Unit())]),
                "shapeEntries",
                member
            );
        },
        ["box inside a wrapped shape"] = () =>
        {
            var member = Unit();
            var wrapped = new WrappedShape([new(V(-1, 0, 0), member), new(V(1, 0, 0), Unit())]);
            return new(
                () => member.Width = 20000,
                () => (member.Width, Described(member), Described(wrapped)),
                "value",
                () => new WrappedShape([new(V(-1, 0, 0), new BoxShape(20000, 1, 1)), new(V(1, 0, 0), Unit())]),
                "shapeEntries",
                member
            );
        },
        ["box inside a transformed shape"] = () =>
        {
            // Doubling the member's width doubles the reach to 2 · 13,377 = 26,754, although a box
            // 2 wide is tiny by itself.
            var member = Unit();
            var shape = new TransformableShape(member, AtLimit);
            return new(
                () => member.Width = 2,
                () => (member.Width, Described(member), Described(shape)),
                "value",
                () => new TransformableShape(new BoxShape(2, 1, 1), AtLimit),
                "transform",
                member
            );
        },
        ["box inside a Minkowski sum inside a transformed shape"] = () =>
        {
            // The limit is exceeded two levels up: the sum takes the wider member, but scaled by
            // 10,000 it reaches 15,400 instead of 10,400, against about 13,377. The state
            // therefore includes the sum in between as well.
            var member = Unit();
            var shape = new TransformableShape(new MinkowskiSumShape([new(member), new(Unit())]), Wide);
            return new(
                () => member.Width = 2,
                () => (member.Width, Described(member), Described(shape.Shape), Described(shape)),
                "value",
                () => new TransformableShape(new MinkowskiSumShape([new(new BoxShape(2, 1, 1)), new(Unit())]), Wide),
                "transform",
                member
            );
        },
        ["member added to a Minkowski sum"] = () =>
        {
            // The count and the second entry show whether the list itself was restored, not just
            // the values computed from it. The refusal names the Shapes property, as no setter is
            // involved.
            var sum = new MinkowskiSumShape([new(Unit()), new(Unit())]);
            return new(
                () => sum.Shapes.Add(new(new BoxShape(20000, 1, 1))),
                () => (sum.Shapes.Count, sum.Shapes[1].CollisionShape, Described(sum), sum.LocalOffset),
                "Shapes",
                () => new MinkowskiSumShape([new(Unit()), new(Unit()), new(new BoxShape(20000, 1, 1))]),
                "shapeEntries",
                sum
            );
        },
        ["member added to a wrapped shape"] = () =>
        {
            // The first entry's position is part of the state, so a refused addition that left the
            // existing entries shifted would fail.
            var wrapped = new WrappedShape([new(V(-1, 0, 0), Unit()), new(V(1, 0, 0), Unit())]);
            return new(
                () => wrapped.Shapes.Add(new(V(0, 0, 0), new BoxShape(20000, 1, 1))),
                () => (wrapped.Shapes.Count, wrapped.Shapes[0].Transform.Position, Described(wrapped)),
                "Shapes",
                () =>
                    new WrappedShape([
                        new(V(-1, 0, 0), Unit()),
                        new(V(1, 0, 0), Unit()),
                        new(V(0, 0, 0), new BoxShape(20000, 1, 1)),
                    ]),
                "shapeEntries",
                wrapped
            );
        },
        ["heights of a placed terrain"] = () =>
        {
            var terrain = new Terrain(new Fix64[2, 2], AffineTransform.Identity);
            var shape = terrain.Shape;
            return new(
                () => shape.Heights = Spike(),
                () => (shape.Heights, terrain.BoundingBox),
                "value",
                () => new Terrain(Spike(), AffineTransform.Identity),
                "heights",
                shape
            );
        },
        ["mesh of a placed instance"] = () =>
        {
            // The replacement mesh has edges of 60,000, above 46,340, while the instance keeps its
            // default placement, so the mesh alone causes the refusal.
            var (vertices, indices) = Quad(1);
            var shape = new InstancedMeshShape(vertices, indices);
            var instance = new InstancedMesh(shape);
            var (wide, wideIndices) = Quad(60000);
            return new(
                () => shape.TriangleMesh = new TriangleMesh(new StaticMeshData(wide, wideIndices)),
                () => (shape.TriangleMesh, instance.BoundingBox),
                "value",
                () => new InstancedMesh(new InstancedMeshShape(wide, wideIndices)),
                "meshShape",
                shape
            );
        },
        ["static mesh placed where its coordinates wrap"] = () =>
        {
            // The scaled corner is 4,096 · 2²⁰ = 2³², which wraps to 0 in a number with a range of
            // 2³². Edges measured from the wrapped corners would look short, so the refusal must
            // not depend on them.
            var mesh = new StaticMesh(Small, [0, 1, 2]);
            return new(
                () => mesh.WorldTransform = Wrapping,
                () => (mesh.WorldTransform, mesh.BoundingBox),
                "value",
                () => new StaticMesh(Small, [0, 1, 2], Wrapping),
                "worldTransform",
                mesh.Shape
            );
        },
        ["instance placed where its coordinates wrap"] = () =>
        {
            var shape = new InstancedMeshShape(Small, [0, 1, 2]);
            var instance = new InstancedMesh(shape);
            return new(
                () => instance.WorldTransform = Wrapping,
                () => (instance.WorldTransform, instance.BoundingBox),
                "value",
                () => new InstancedMesh(shape, Wrapping),
                "worldTransform",
                shape
            );
        },
    };

    public static TheoryData<string> Names => [.. Cases.Keys];

    /// <summary>
    /// The handler is attached and the state read before the change, since both must witness it.
    /// The constructor runs last, after the comparison, so it can't disturb what is compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void A_refused_size_changes_nothing_and_its_constructor_refuses_it_too(string name)
    {
        var c = Cases[name]();
        int events = 0;
        c.Watched.ShapeChanged += _ => events++;
        var before = c.State();

        var refusal = Assert.Throws<ArgumentOutOfRangeException>(c.Change);

        Assert.Equal(c.Parameter, refusal.ParamName);
        Assert.Equal(before, c.State());
        Assert.Equal(0, events);
        var made = Assert.Throws<ArgumentOutOfRangeException>(c.Construct);
        Assert.Equal(c.ConstructorParameter, made.ParamName);
        // The two messages may differ in the parameter named, so just their closing advice is
        // compared.
        Assert.Equal(Advice(refusal), Advice(made));
    }

    [Fact]
    public void A_size_that_fits_is_taken_by_the_setter_as_the_constructor_takes_it()
    {
        var member = Unit();
        var sum = new MinkowskiSumShape([new(member), new(Unit())]);
        var shape = new TransformableShape(Unit(), Matrix3x3.Identity);
        int events = 0;
        shape.ShapeChanged += _ => events++;

        shape.Transform = AtLimit;
        member.Width = 2;

        // The handler is on the transformed shape alone; widening the member of the separate sum
        // adds nothing to the count.
        Assert.Equal(1, events);
        Assert.Equal(Described(new TransformableShape(Unit(), AtLimit)), Described(shape));
        Assert.Equal(Described(new BoxShape(2, 1, 1)), Described(member));
        // The sum still refers to the changed box, so the new width is visible through its entry.
        Assert.Equal(F(2), ((BoxShape)sum.Shapes[0].CollisionShape).Width);
    }

    private static BoxShape Unit() => new(1, 1, 1);

    private static CompoundShapeEntry Cube(double x) => new(new BoxShape(1290, 1290, 1290), V(x, 0, 0));

    /// <summary>
    /// One corner raised by 60,000 makes the edges that meet there at least that long, above the
    /// 46,340 allowed, even without scaling.
    /// </summary>
    private static Fix64[,] Spike() =>
        new Fix64[,]
        {
            { 0, 0 },
            { 0, 60000 },
        };

    /// <summary>
    /// Returns a boxed tuple, so two descriptions compare by their values and not by which shape
    /// they came from. Shapes that aren't convex, such as compounds, have just volume and
    /// distribution to compare.
    /// </summary>
    private static object Described(EntityShape shape) =>
        shape is ConvexShape c
            ? (c.Volume, c.VolumeDistribution, c.MinimumRadius, c.MaximumRadius, c.CollisionMargin)
            : (shape.Volume, shape.VolumeDistribution);

    /// <summary>The last sentence before the parameter: what to do instead.</summary>
    private static string Advice(ArgumentException refusal)
    {
        // ArgumentException appends the parameter name to its message, and that suffix differs
        // between setter and constructor, so it is cut off first.
        var message = refusal.Message[..refusal.Message.LastIndexOf(" (Parameter", StringComparison.Ordinal)];
        // The final full stop has no space after it and isn't matched, nor is the point in
        // 46,340.95. From "Too wide. Split it." this returns "Split it."
        return message[(message.LastIndexOf(". ", StringComparison.Ordinal) + 2)..];
    }
}
