/*
 * Keeps the three vertices in a TriangleShape, relative to the body, and converts them to and from
 * world space on access. The vertex constructor takes its position from the centre the shape
 * reports; the other constructors build on it and may then move the body. The world properties
 * store nothing: they go through the local ones, using the current position and orientation.
 */
namespace Kelvane.Physics.Core.Bodies;

/// <summary>
/// A triangular body. Its plain vertex properties are in world space. Without a mass it is kinematic.
/// </summary>
public class Triangle : Entity<ConvexCollidable<TriangleShape>>
{
    /// <summary>The body is placed at its shape's centre, so that the shape lies where it was given.</summary>
    public Triangle(FixVector3 vA, FixVector3 vB, FixVector3 vC, Fix64 mass)
        : base(new(new TriangleShape(vA, vB, vC, out var center)), mass) => Position = center;

    public Triangle(FixVector3 vA, FixVector3 vB, FixVector3 vC)
        : this(vA, vB, vC, F64.C0) { }

    /// <summary>
    /// The chained constructor first places the body at the centre of the vertices, then pos
    /// replaces that. The vertices therefore give only the triangle's form, and their common offset
    /// is lost.
    /// </summary>
    public Triangle(FixVector3 pos, FixVector3 vA, FixVector3 vB, FixVector3 vC, Fix64 mass)
        : this(vA, vB, vC, mass) => Position = pos;

    public Triangle(FixVector3 pos, FixVector3 vA, FixVector3 vB, FixVector3 vC)
        : this(pos, vA, vB, vC, F64.C0) { }

    public Triangle(MotionState motionState, FixVector3 vA, FixVector3 vB, FixVector3 vC, Fix64 mass)
        : this(vA, vB, vC, mass) => MotionState = motionState;

    public Triangle(MotionState motionState, FixVector3 vA, FixVector3 vB, FixVector3 vC)
        : this(motionState, vA, vB, vC, F64.C0) { }

    public FixVector3 LocalVertexA
    {
        get => CollisionInformation.Shape.VertexA;
        set => CollisionInformation.Shape.VertexA = value;
    }

    public FixVector3 LocalVertexB
    {
        get => CollisionInformation.Shape.VertexB;
        set => CollisionInformation.Shape.VertexB = value;
    }

    public FixVector3 LocalVertexC
    {
        get => CollisionInformation.Shape.VertexC;
        set => CollisionInformation.Shape.VertexC = value;
    }

    /// <summary>
    /// Reading follows the body as it moves. Writing changes only the local vertex, converted with
    /// the pose at that moment.
    /// </summary>
    public FixVector3 VertexA
    {
        get => ToWorld(LocalVertexA);
        set => LocalVertexA = ToLocal(value);
    }

    public FixVector3 VertexB
    {
        get => ToWorld(LocalVertexB);
        set => LocalVertexB = ToLocal(value);
    }

    public FixVector3 VertexC
    {
        get => ToWorld(LocalVertexC);
        set => LocalVertexC = ToLocal(value);
    }

    public TriangleSidedness Sidedness
    {
        get => CollisionInformation.Shape.Sidedness;
        set => CollisionInformation.Shape.Sidedness = value;
    }

    /// <summary>
    /// Rotates first, then shifts. Without rotation and at position (5, 0, 0), local (1, 0, 0)
    /// becomes (6, 0, 0).
    /// </summary>
    private FixVector3 ToWorld(FixVector3 point) => Matrix3x3.Transform(point, orientationMatrix) + Position;

    /// <summary>
    /// Undoes ToWorld in reverse order: the shift comes off first, then the transpose, which
    /// inverts a rotation, turns the point back.
    /// </summary>
    private FixVector3 ToLocal(FixVector3 point) => Matrix3x3.TransformTranspose(point - Position, orientationMatrix);
}
