namespace Kelvane.Collision2D.PathFinding.Geometry;

/// <summary>Where a point lies; the normal points to the front.</summary>
public enum PlaneSide
{
    OnPlane,
    Back,
    Front,
}

/// <summary>The points p with normal · p + d = 0. The constructors normalise the normal.</summary>
public class Plane
{
    public LVector3 normal;
    public LFloat d;

    public Plane() { }

    public Plane(LVector3 normal, LFloat d) => (this.normal, this.d) = (normal.nor(), d);

    public Plane(LVector3 normal, LVector3 point) => set(point, normal.nor());

    public Plane(LVector3 point1, LVector3 point2, LVector3 point3) => set(point1, point2, point3);

    // The cross product's length is an area, whose square would wrap for sides of only 55 units.
    public void set(LVector3 point1, LVector3 point2, LVector3 point3) =>
        set(point1, Wide.Normalize((point1 - point2).cross(point2 - point3)));

    /// <summary>Takes the normal as it is.</summary>
    public void set(LVector3 point, LVector3 normal) => (this.normal, d) = (normal, -point.dot(normal));

    /// <inheritdoc cref="set(LVector3, LVector3)"/>
    public void set(LFloat pointX, LFloat pointY, LFloat pointZ, LFloat norX, LFloat norY, LFloat norZ)
    {
        normal = new LVector3(norX, norY, norZ);
        d = -new LVector3(pointX, pointY, pointZ).DotByTerms(normal);
    }

    public void set(Plane plane) => (normal, d) = (plane.normal, plane.d);

    /// <summary>The signed distance, positive in front.</summary>
    public LFloat distance(LVector3 point) => normal.dot(point) + d;

    public PlaneSide testPoint(LVector3 point) =>
        distance(point)._val switch
        {
            0 => PlaneSide.OnPlane,
            < 0 => PlaneSide.Back,
            _ => PlaneSide.Front,
        };

    public PlaneSide testPoint(LFloat x, LFloat y, LFloat z) => testPoint(new LVector3(x, y, z));

    /// <summary>Whether someone looking along <paramref name="direction"/> sees the front.</summary>
    public bool isFrontFacing(LVector3 direction) => normal.dot(direction) <= 0;

    public LVector3 getNormal() => normal;

    public LFloat getD() => d;

    public override string ToString() => $"{normal}, {d}";
}
