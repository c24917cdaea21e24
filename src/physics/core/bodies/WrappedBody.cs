namespace Kelvane.Physics.Core.Bodies;

/// <summary>A body shaped as the convex hull around several shapes. Without a mass it is kinematic.</summary>
public class WrappedBody : Entity<ConvexCollidable<WrappedShape>>
{
    public WrappedBody(FixVector3 position, IList<ConvexShapeEntry> subBodies, Fix64 mass)
        : this(subBodies, mass) => Position = position;

    public WrappedBody(FixVector3 position, IList<ConvexShapeEntry> subBodies)
        : this(position, subBodies, F64.C0) { }

    public WrappedBody(MotionState motionState, IList<ConvexShapeEntry> subBodies, Fix64 mass)
        : this(subBodies, mass) => MotionState = motionState;

    public WrappedBody(MotionState motionState, IList<ConvexShapeEntry> subBodies)
        : this(motionState, subBodies, F64.C0) { }

    /// <summary>The body is placed at its shape's centre, so that the shape lies where it was given.</summary>
    private WrappedBody(IList<ConvexShapeEntry> subShapes, Fix64 mass)
        : base(new(new WrappedShape(subShapes, out var center)), mass) => Position = center;

    public ObservableList<ConvexShapeEntry> Shapes => CollisionInformation.Shape.Shapes;
}
