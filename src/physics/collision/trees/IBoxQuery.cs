namespace Kelvane.Physics.Collision.Trees;

/// <summary>A shape or ray that a tree or a broad phase tests against bounding boxes.</summary>
internal interface IBoxQuery
{
    bool Meets(ref BoundingBox box);
}

internal struct BoxQuery(BoundingBox shape) : IBoxQuery
{
    public bool Meets(ref BoundingBox box)
    {
        box.Intersects(ref shape, out var intersects);
        return intersects;
    }
}

internal struct SphereQuery(BoundingSphere shape) : IBoxQuery
{
    public bool Meets(ref BoundingBox box)
    {
        box.Intersects(ref shape, out var intersects);
        return intersects;
    }
}

internal struct RayQuery(FixRay ray, Fix64 maximumLength) : IBoxQuery
{
    public bool Meets(ref BoundingBox box) => ray.Intersects(ref box, out var t) && t < maximumLength;
}
