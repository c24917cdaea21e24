namespace Kelvane.Physics.Collision.Trees;

/// <summary>Mesh data with its tree. Ray casts default to any length and to both sides of each triangle.</summary>
public class TriangleMesh(MeshBoundingBoxTreeData data)
{
    /// <summary>Setting it rebuilds the tree.</summary>
    public MeshBoundingBoxTreeData Data
    {
        get => Tree.Data;
        set => Tree.Data = value;
    }

    public MeshBoundingBoxTree Tree { get; } = new(data);

    /// <summary>Counts the triangles that a ray hits.</summary>
    public bool RayCast(FixRay ray, out int hitCount)
    {
        var hits = CommonResources.GetRayHitList();
        RayCast(ray, hits);
        hitCount = hits.Count;
        CommonResources.GiveBack(hits);
        return hitCount > 0;
    }

    public bool RayCast(FixRay ray, IList<RayHit> hits) => RayCast(ray, Fix64.MaxValue, hits);

    public bool RayCast(FixRay ray, TriangleSidedness sidedness, IList<RayHit> hits) =>
        RayCast(ray, Fix64.MaxValue, sidedness, hits);

    public bool RayCast(FixRay ray, Fix64 maximumLength, IList<RayHit> hits) =>
        RayCast(ray, maximumLength, TriangleSidedness.DoubleSided, hits);

    /// <summary>Appends every hit, in the tree's order. True when the list then holds any.</summary>
    public bool RayCast(FixRay ray, Fix64 maximumLength, TriangleSidedness sidedness, IList<RayHit> hits)
    {
        var candidates = CommonResources.GetIntList();
        Tree.GetOverlaps(ray, maximumLength, candidates);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (Data.RayTest(candidates.Elements[i], ref ray, maximumLength, sidedness, out var hit))
                hits.Add(hit);
        }
        CommonResources.GiveBack(candidates);
        return hits.Count > 0;
    }

    public bool RayCast(FixRay ray, out RayHit rayHit) => RayCast(ray, Fix64.MaxValue, out rayHit);

    public bool RayCast(FixRay ray, TriangleSidedness sidedness, out RayHit rayHit) =>
        RayCast(ray, Fix64.MaxValue, sidedness, out rayHit);

    public bool RayCast(FixRay ray, Fix64 maximumLength, out RayHit rayHit) =>
        RayCast(ray, maximumLength, TriangleSidedness.DoubleSided, out rayHit);

    /// <summary>Finds the nearest hit; of equally near ones, the first in the tree's order.</summary>
    public bool RayCast(FixRay ray, Fix64 maximumLength, TriangleSidedness sidedness, out RayHit rayHit)
    {
        var hits = CommonResources.GetRayHitList();
        bool any = RayCast(ray, maximumLength, sidedness, hits);
        rayHit = any ? hits.Elements[0] : default;
        for (int i = 1; i < hits.Count; i++)
        {
            if (hits.Elements[i].T < rayHit.T)
                rayHit = hits.Elements[i];
        }
        CommonResources.GiveBack(hits);
        return any;
    }

    /// <summary>The nearest triangle along a ray and the winding it shows. The scratch list is left empty.</summary>
    internal bool FindNearestFace(FixRay ray, RawList<int> scratch, out RayHit nearest, out bool clockwise)
    {
        (nearest, clockwise) = (new RayHit { T = Fix64.MaxValue }, false);
        Tree.GetOverlaps(ray, scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            Data.GetTriangle(scratch.Elements[i], out var a, out var b, out var c);
            if (
                Toolbox.FindRayTriangleIntersection(
                    ref ray,
                    Fix64.MaxValue,
                    ref a,
                    ref b,
                    ref c,
                    out bool winding,
                    out var hit
                )
                && hit.T < nearest.T
            )
            {
                (nearest, clockwise) = (hit, winding);
            }
        }
        scratch.Clear();
        return nearest.T < Fix64.MaxValue;
    }
}
