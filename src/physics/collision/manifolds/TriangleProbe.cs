namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>Finds the surface under points of a triangle body, by rays along its deepest contact's normal.</summary>
internal readonly struct TriangleProbe
{
    private readonly ConvexCollidable body;
    private readonly Collidable other;
    private readonly FixVector3 normal;
    private readonly FixVector3 towardOther;

    /// <summary>How far back a ray starts, so as to start outside the other side.</summary>
    private readonly Fix64 clearance;

    public TriangleProbe(ConvexCollidable body, Collidable other, RawList<Contact> contacts, bool isSideA)
    {
        var deepest = contacts.Elements[0];
        for (int i = 1; i < contacts.Count; i++)
        {
            if (contacts.Elements[i].PenetrationDepth > deepest.PenetrationDepth)
                deepest = contacts.Elements[i];
        }
        this.body = body;
        this.other = other;
        normal = deepest.Normal;
        towardOther = isSideA ? normal : -normal;
        clearance =
            MathHelper.Max(deepest.PenetrationDepth, F64.C0) + CollisionDetectionSettings.MaximumContactDistance;
    }

    /// <summary>False if the surface under the point is out of reach or faces another way.</summary>
    public bool TryFind(FixVector3 localPoint, out ContactData contact)
    {
        contact = default;
        var point = FixQuaternion.Transform(localPoint, body.worldTransform.rotation) + body.worldTransform.Position;

        // A ray meets another triangle body's bare face, without its margin.
        var margin = body.Shape.collisionMargin;
        var touching = clearance + margin + ((other.Shape as TriangleShape)?.collisionMargin ?? F64.C0);
        var ray = new FixRay(point - towardOther * clearance, towardOther);
        if (!other.RayCast(ray, touching + CollisionDetectionSettings.MaximumContactDistance, out var hit))
            return false;
        if (!IsAlongNormal(SafeCross.Reduce(hit.Normal)))
            return false;

        var depth = touching - hit.T;
        contact = new(point + towardOther * (margin - depth * F64.C0p5), normal, depth, id: -1);
        return true;
    }

    private bool IsAlongNormal(FixVector3 direction) =>
        direction.LengthSquared() > F64.C0
        && Fix64.Abs(FixVector3.Dot(FixVector3.Normalize(direction), normal))
            >= CollisionDetectionSettings.nonconvexNormalDotMinimum;
}
