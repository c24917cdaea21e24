namespace Kelvane.Physics.Core.Collidables;

/// <summary>A pooled collidable that stands for one triangle of a mesh.</summary>
public class TriangleCollidable(TriangleShape shape) : ConvexCollidable<TriangleShape>(shape)
{
    public TriangleCollidable()
        : this(new TriangleShape()) { }

    /// <summary>Makes the shape a double-sided triangle without margin. No change event is raised.</summary>
    public void Initialize(ref FixVector3 a, ref FixVector3 b, ref FixVector3 c)
    {
        var triangle = Shape;
        triangle.sidedness = TriangleSidedness.DoubleSided;
        triangle.collisionMargin = F64.C0;
        (triangle.vA, triangle.vB, triangle.vC) = (a, b, c);
    }

    public void CleanUp() => events.RemoveAllEvents();
}
