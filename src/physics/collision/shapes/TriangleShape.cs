namespace Kelvane.Physics.Collision.Shapes;

/// <summary>
/// A triangle with its margin around it. Moving a vertex does not recompute volume, inertia or radii.
/// </summary>
public class TriangleShape : ConvexShape
{
    internal FixVector3 vA;
    internal FixVector3 vB;
    internal FixVector3 vC;
    internal TriangleSidedness sidedness;

    /// <summary>A triangle whose vertices are filled in later.</summary>
    public TriangleShape() { }

    /// <summary>The vertices are stored relative to their centroid.</summary>
    public TriangleShape(FixVector3 vA, FixVector3 vB, FixVector3 vC)
        : this(vA, vB, vC, out _) { }

    /// <summary>The vertices are stored relative to their centroid, which is returned.</summary>
    public TriangleShape(FixVector3 vA, FixVector3 vB, FixVector3 vC, out FixVector3 center)
    {
        center = Center(vA, vB, vC);
        var description = Describe(vA - center, vB - center, vC - center, collisionMargin, nameof(vA));
        (this.vA, this.vB, this.vC) = (vA - center, vB - center, vC - center);
        UpdateConvexShapeInfo(description);
    }

    public TriangleShape(FixVector3 vA, FixVector3 vB, FixVector3 vC, ConvexShapeDescription description)
    {
        RequireEdges(vA, vB, vC, nameof(vA));
        var center = Center(vA, vB, vC);
        (this.vA, this.vB, this.vC) = (vA - center, vB - center, vC - center);
        UpdateConvexShapeInfo(description);
    }

    /// <summary>Refused when it would make an edge too long.</summary>
    public FixVector3 VertexA
    {
        get => vA;
        set
        {
            RequireMoved(value, vB, vC, nameof(value));
            Change(ref vA, value);
        }
    }

    /// <summary>Refused when it would make an edge too long.</summary>
    public FixVector3 VertexB
    {
        get => vB;
        set
        {
            RequireMoved(vA, value, vC, nameof(value));
            Change(ref vB, value);
        }
    }

    /// <summary>Refused when it would make an edge too long.</summary>
    public FixVector3 VertexC
    {
        get => vC;
        set
        {
            RequireMoved(vA, vB, value, nameof(value));
            Change(ref vC, value);
        }
    }

    /// <summary>Which face collides. Clockwise puts the front on the side of (B − A) × (C − A).</summary>
    public TriangleSidedness Sidedness
    {
        get => sidedness;
        set => Change(ref sidedness, value);
    }

    /// <summary>The tensor is that of a flat plate, for a unit of mass spread evenly over the triangle.</summary>
    /// <remarks>
    /// Over the plate, ∫ x xᵀ dA = (A / 12) Vᵀ S V, with V the rows vA, vB, vC and S = [[2, 1, 1], [1, 2, 1], [1, 1,
    /// 2]]; a unit of mass divides out the area A. Weighted by the area instead, a small triangle would turn as if its
    /// inertia shrank with the fourth power of its size, and any touch would set it spinning.
    /// </remarks>
    public static ConvexShapeDescription ComputeDescription(
        FixVector3 vA,
        FixVector3 vB,
        FixVector3 vC,
        Fix64 collisionMargin
    ) => Describe(vA, vB, vC, collisionMargin, nameof(vA));

    private static ConvexShapeDescription Describe(
        FixVector3 vA,
        FixVector3 vB,
        FixVector3 vC,
        Fix64 collisionMargin,
        string parameter
    )
    {
        RequireEdges(vA, vB, vC, parameter);
        SizeLimits.Require(
            (WideFix.Dot(vA, vA) + WideFix.Dot(vB, vB) + WideFix.Dot(vC, vC)).Fits,
            parameter,
            static () =>
                $"The squared distances of a triangle's vertices from its origin must add up to less than "
                + $"{SizeLimits.Range}, where its inertia would leave the range of the numbers."
        );
        var doubleArea = SafeCross.Length(vB - vA, vC - vA);
        var k = F64.OneTwelfth;
        var vertices = new Matrix3x3(vA.x, vA.y, vA.z, vB.x, vB.y, vB.z, vC.x, vC.y, vC.z);
        var weights = new Matrix3x3(F64.C2, F64.C1, F64.C1, F64.C1, F64.C2, F64.C1, F64.C1, F64.C1, F64.C2);
        Matrix3x3.MultiplyTransposed(ref vertices, ref weights, out var weighted);
        var distribution = weighted * vertices * -k;
        var trace = k * (vA.LengthSquared() + vB.LengthSquared() + vC.LengthSquared());
        distribution.M11 += trace;
        distribution.M22 += trace;
        distribution.M33 += trace;
        return new ConvexShapeDescription(
            doubleArea * collisionMargin,
            distribution,
            collisionMargin,
            collisionMargin + CoreRadius(vA, vB, vC),
            collisionMargin
        );
    }

    public FixVector3 GetLocalNormal() => FixVector3.Normalize(SafeCross.Direction(vB - vA, vC - vA));

    public FixVector3 GetNormal(RigidTransform transform) =>
        FixQuaternion.Transform(GetLocalNormal(), transform.rotation);

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<TriangleShape>(this);

    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint)
    {
        Fix64 a = FixVector3.Dot(direction, vA),
            b = FixVector3.Dot(direction, vB),
            c = FixVector3.Dot(direction, vC);
        extremePoint =
            a > b && a > c ? vA
            : b > c ? vB
            : vC;
    }

    public override void GetBoundingBox(ref RigidTransform shapeTransform, out BoundingBox boundingBox)
    {
        var o = Matrix3x3.CreateFromQuaternion(shapeTransform.rotation);
        FixVector3 a = Matrix3x3.Transform(vA, o),
            b = Matrix3x3.Transform(vB, o),
            c = Matrix3x3.Transform(vC, o);
        Toolbox.GetTriangleBoundingBox(ref a, ref b, ref c, out var core);
        boundingBox = Placed(shapeTransform.Position, core.Min, core.Max, collisionMargin);
    }

    /// <summary>Tests the bare triangle, without its margin. The normal is not of unit length.</summary>
    public override bool RayTest(ref FixRay ray, ref RigidTransform transform, Fix64 maximumLength, out RayHit hit)
    {
        var local = ToLocal(ray, transform);
        bool isHit = Toolbox.FindRayTriangleIntersection(
            ref local,
            maximumLength,
            sidedness,
            ref vA,
            ref vB,
            ref vC,
            out hit
        );
        hit.Location = ray.Position + ray.Direction * hit.T;
        hit.Normal = FixQuaternion.Transform(hit.Normal, transform.rotation);
        return isHit;
    }

    public override string ToString() => $"{vA}, {vB}, {vC}";

    /// <summary>The distance from the origin to the farthest vertex.</summary>
    internal static Fix64 CoreRadius(FixVector3 a, FixVector3 b, FixVector3 c) =>
        Fix64.Sqrt(MathHelper.Max(a.LengthSquared(), MathHelper.Max(b.LengthSquared(), c.LengthSquared())));

    /// <summary>Refuses vertices that the triangle, or a shape that holds it, could not carry.</summary>
    private void RequireMoved(in FixVector3 a, in FixVector3 b, in FixVector3 c, string parameter)
    {
        RequireEdges(a, b, c, parameter);
        if (IsHeld)
            RequireHolders(Moved(a, b, c));
    }

    /// <summary>The triangle with other vertices, as they are given; its description stays.</summary>
    private TriangleShape Moved(in FixVector3 a, in FixVector3 b, in FixVector3 c)
    {
        var moved = new TriangleShape
        {
            vA = a,
            vB = b,
            vC = c,
            sidedness = sidedness,
        };
        moved.UpdateConvexShapeInfo(Description);
        return moved;
    }

    private protected override void RequireCarriedMargin(Fix64 value)
    {
        if (!IsHeld)
            return;
        var moved = Moved(vA, vB, vC);
        moved.collisionMargin = value;
        RequireHolders(moved);
    }

    private static FixVector3 Center(FixVector3 a, FixVector3 b, FixVector3 c) => (a + b + c) / F64.C3;

    private static void RequireEdges(in FixVector3 a, in FixVector3 b, in FixVector3 c, string parameter) =>
        SizeLimits.Require(SizeLimits.EdgesFit(a, b, c), parameter, static () => SizeLimits.LongEdge);
}
