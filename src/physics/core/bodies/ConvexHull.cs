namespace Kelvane.Physics.Core.Bodies;

/// <summary>A body shaped as the convex hull of points. Without a mass it is kinematic.</summary>
public class ConvexHull : Entity<ConvexCollidable<ConvexHullShape>>
{
    /// <summary>The body is placed at its shape's centre, so that the shape lies where it was given.</summary>
    public ConvexHull(IList<FixVector3> points, Fix64 mass)
        : base(new(new ConvexHullShape(points, out var center)), mass) => Position = center;

    public ConvexHull(IList<FixVector3> points)
        : this(points, F64.C0) { }

    public ConvexHull(FixVector3 position, IList<FixVector3> points, Fix64 mass)
        : this(points, mass) => Position = position;

    public ConvexHull(FixVector3 position, IList<FixVector3> points)
        : this(position, points, F64.C0) { }

    public ConvexHull(MotionState motionState, IList<FixVector3> points, Fix64 mass)
        : this(points, mass) => MotionState = motionState;

    public ConvexHull(MotionState motionState, IList<FixVector3> points)
        : this(motionState, points, F64.C0) { }

    /// <summary>The surface vertices, relative to the centre.</summary>
    public ReadOnlyList<FixVector3> Vertices => CollisionInformation.Shape.Vertices;
}
