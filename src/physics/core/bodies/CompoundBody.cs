namespace Kelvane.Physics.Core.Bodies;

/// <summary>A body made of several shapes. Without a mass it is kinematic.</summary>
public class CompoundBody : Entity<CompoundCollidable>
{
    /// <summary>The children are given in world space, and the body is placed at the given centre of mass.</summary>
    public CompoundBody(IList<CompoundShapeEntry> bodies, Fix64 mass, FixVector3 center)
        : base(new CompoundCollidable(new CompoundShape(bodies, center)), mass) => Position = center;

    public CompoundBody(IList<CompoundShapeEntry> bodies, FixVector3 center)
        : this(bodies, F64.C0, center) { }

    /// <summary>The children are given in world space, and the body is placed at the given centre of mass.</summary>
    public CompoundBody(IList<CompoundChildData> children, Fix64 mass, FixVector3 center)
        : base(new CompoundCollidable(children, center), mass) => Position = center;

    public CompoundBody(IList<CompoundChildData> children, FixVector3 center)
        : this(children, F64.C0, center) { }

    public ReadOnlyList<CompoundShapeEntry> Shapes => CollisionInformation.Shape.Shapes;
}
