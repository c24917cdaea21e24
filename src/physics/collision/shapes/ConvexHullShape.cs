/*
 * Turns a point cloud into a convex collision shape and answers support and bounds queries from
 * its surface vertices. Constructors given raw points go through Build, where ComputeDescription
 * finds the hull, centre, inertia and radii and Apply checks and stores them; the constructor
 * given a description goes to Apply directly. Radii are kept both with the margin, in the base
 * class, and without it, here, so a margin change can rebuild them without visiting the vertices.
 */
namespace Kelvane.Physics.Collision.Shapes;

/// <summary>The convex hull of a set of points, centred on its centre of volume. Its margin lies outside.</summary>
public class ConvexHullShape : ConvexShape
{
    private readonly FixVector3[] vertices;
    private Fix64 unexpandedMinimumRadius;
    private Fix64 unexpandedMaximumRadius;

    public ConvexHullShape(IList<FixVector3> vertices)
        : this(vertices, out _) { }

    /// <summary>Also returns the centre that was subtracted from the points.</summary>
    public ConvexHullShape(IList<FixVector3> vertices, out FixVector3 center)
    {
        var triangles = CommonResources.GetIntList();
        var surface = CommonResources.GetVectorList();
        this.vertices = Build(vertices, out center, triangles, surface);
        CommonResources.GiveBack(triangles);
        CommonResources.GiveBack(surface);
    }

    /// <summary>
    /// Also fills two empty lists: the hull's triangles, as indices of the input, and its centred vertices.
    /// </summary>
    public ConvexHullShape(
        IList<FixVector3> vertices,
        out FixVector3 center,
        IList<int> outputHullTriangleIndices,
        IList<FixVector3> outputUniqueSurfaceVertices
    ) => this.vertices = Build(vertices, out center, outputHullTriangleIndices, outputUniqueSurfaceVertices);

    /// <summary>Takes vertices that are already centred and on the surface.</summary>
    public ConvexHullShape(IList<FixVector3> localSurfaceVertices, ConvexShapeDescription description)
    {
        // Copies the list but does not centre it, so the description must belong to these very
        // positions.
        vertices = [.. RequirePoints(localSurfaceVertices)];
        Apply(description, nameof(description));
    }

    public ReadOnlyList<FixVector3> Vertices => new(vertices);

    public static ConvexShapeDescription ComputeDescription(
        IList<FixVector3> vertices,
        Fix64 collisionMargin,
        out FixVector3 center,
        IList<int> outputHullTriangleIndices,
        IList<FixVector3> outputUniqueSurfaceVertices
    )
    {
        var (triangles, surface) = (outputHullTriangleIndices, outputUniqueSurfaceVertices);
        // The loop below shifts every entry of surface, and the volume and radius steps read every
        // triangle, so leftovers from an earlier call would spoil the result.
        if (triangles.Count != 0 || surface.Count != 0)
            throw new ArgumentException("Output lists must start empty.");

        ConvexHullHelper.GetConvexHull(vertices, triangles, surface);
        // Triangles index the input points, which stay uncentred, so the minimum radius is
        // measured there from center. The maximum radius is measured from the origin and needs the
        // surface list shifted first.
        InertiaHelper.ComputeShapeDistribution(vertices, triangles, out center, out var volume, out var distribution);
        for (int i = 0; i < surface.Count; i++)
            surface[i] -= center;
        return new ConvexShapeDescription(
            volume,
            distribution,
            InertiaHelper.ComputeMinimumRadius(vertices, triangles, ref center) + collisionMargin,
            ComputeMaximumRadius(surface, collisionMargin),
            collisionMargin
        );
    }

    public static Fix64 ComputeMaximumRadius(IList<FixVector3> localSurfaceVertices, Fix64 collisionMargin)
    {
        // Compares squares and takes one root at the end: (3, 4, 0) and (0, 0, 2) with margin 0.5
        // give 5.5. An empty list gives just the margin.
        var largest = F64.C0;
        for (int i = 0; i < localSurfaceVertices.Count; i++)
            largest = MathHelper.Max(largest, localSurfaceVertices[i].LengthSquared());
        return Fix64.Sqrt(largest) + collisionMargin;
    }

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<ConvexHullShape>(this);

    /// <summary>Of equally far vertices the first wins.</summary>
    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint)
    {
        var (points, axis) = (vertices, direction);
        int best = 0;
        // Starting at the lowest number lets negative heights win: of -3 and -1 the second is
        // chosen. A zero direction makes all heights equal and gives vertex 0.
        var farthest = Fix64.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            var height = FixVector3.Dot(points[i], axis);
            if (height > farthest)
                (farthest, best) = (height, i);
        }
        extremePoint = points[best];
    }

    /// <summary>
    /// Rotates each vertex once, where the inherited version would scan them all six times, once
    /// per axis and sign. Placed adds the margin afterwards.
    /// </summary>
    public override void GetBoundingBox(ref RigidTransform shapeTransform, out BoundingBox boundingBox)
    {
        var o = Matrix3x3.CreateFromQuaternion(shapeTransform.rotation);
        var core = PointCloud.EmptyBox;
        foreach (var vertex in vertices)
            PointCloud.Include(ref core, Matrix3x3.Transform(vertex, o));
        boundingBox = Placed(shapeTransform.Position, core.Min, core.Max, collisionMargin);
    }

    protected override void OnShapeChanged()
    {
        // Starting from the bare radii keeps margins from piling up: a bare 5 becomes 5.1 at
        // margin 0.1, whatever the margin was before. Volume and inertia leave the margin out and
        // need no update.
        MinimumRadius = unexpandedMinimumRadius + collisionMargin;
        MaximumRadius = unexpandedMaximumRadius + collisionMargin;
        base.OnShapeChanged();
    }

    private static IList<FixVector3> RequirePoints(IList<FixVector3> points) =>
        points.Count > 0
            ? points
            : throw new ArgumentException("Vertices list used to create a ConvexHullShape cannot be empty.");

    private FixVector3[] Build(
        IList<FixVector3> points,
        out FixVector3 center,
        IList<int> triangles,
        IList<FixVector3> surface
    )
    {
        // RequirePoints runs before the hull search, and collisionMargin still holds the default
        // that the base class gave it.
        Apply(
            ComputeDescription(RequirePoints(points), collisionMargin, out center, triangles, surface),
            nameof(vertices)
        );
        return [.. surface];
    }

    /// <summary>Refuses a margin that the hull, or a shape that holds it, could not carry.</summary>
    private protected override void RequireCarriedMargin(Fix64 value)
    {
        RequireProgressWithMargin(value, nameof(value));
        if (!IsHeld)
            return;
        // This is a struct copy, so the edits do not touch the shape. The holders are then tried
        // with a second hull, and a refusal leaves this one unchanged.
        var description = Description;
        description.MinimumRadius = unexpandedMinimumRadius + value;
        description.MaximumRadius = unexpandedMaximumRadius + value;
        description.CollisionMargin = value;
        RequireHolders(new ConvexHullShape(vertices, description));
    }

    private void Apply(ConvexShapeDescription description, string parameter)
    {
        RequireProgress(description.MaximumRadius, parameter);
        UpdateConvexShapeInfo(description);
        // Must follow the update, which replaces the radii and the margin together: 2.04 with
        // margin 0.04 leaves 2.
        unexpandedMinimumRadius = MinimumRadius - collisionMargin;
        unexpandedMaximumRadius = MaximumRadius - collisionMargin;
    }
}
