/*
 * Wraps a convex shape and a matrix in one TransformableShape, which becomes the body's collision
 * shape. The public constructors run the private one first and then set the position or motion
 * state, and those without a mass pass zero.
 */
namespace Kelvane.Physics.Core.Bodies;

/// <summary>A body whose convex shape is scaled or sheared. Without a mass it is kinematic.</summary>
public class TransformableEntity : Entity<ConvexCollidable<TransformableShape>>
{
    public TransformableEntity(FixVector3 position, ConvexShape shape, Matrix3x3 transform, Fix64 mass)
        : this(shape, transform, mass) => Position = position;

    public TransformableEntity(FixVector3 position, ConvexShape shape, Matrix3x3 transform)
        : this(position, shape, transform, F64.C0) { }

    public TransformableEntity(MotionState motionState, ConvexShape shape, Matrix3x3 transform, Fix64 mass)
        : this(shape, transform, mass) => MotionState = motionState;

    public TransformableEntity(MotionState motionState, ConvexShape shape, Matrix3x3 transform)
        : this(motionState, shape, transform, F64.C0) { }

    private TransformableEntity(ConvexShape shape, Matrix3x3 transform, Fix64 mass)
        : base(new(new TransformableShape(shape, transform)), mass) { }

    /// <summary>
    /// The first Shape is the transformed wrapper, the second the convex shape inside it, so this
    /// never yields the wrapper itself.
    /// </summary>
    public ConvexShape Shape
    {
        get => CollisionInformation.Shape.Shape;
        set => CollisionInformation.Shape.Shape = value;
    }

    public Matrix3x3 Transform
    {
        get => CollisionInformation.Shape.Transform;
        set => CollisionInformation.Shape.Transform = value;
    }
}
