namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>Answers queries from a <see cref="DynamicHierarchy"/> as of its last refit.</summary>
/// <remarks>A hierarchy of one entry returns that entry for every query.</remarks>
public class DynamicHierarchyQueryAccelerator(DynamicHierarchy hierarchy) : IQueryAccelerator
{
    public BroadPhase BroadPhase => hierarchy;

    public void GetEntries(BoundingBox boundingShape, IList<BroadPhaseEntry> overlaps) =>
        hierarchy.tree.Query(new BoxQuery(boundingShape), overlaps);

    public void GetEntries(BoundingSphere boundingShape, IList<BroadPhaseEntry> overlaps) =>
        hierarchy.tree.Query(new SphereQuery(boundingShape), overlaps);

    public bool RayCast(FixRay ray, IList<BroadPhaseEntry> outputIntersections) =>
        RayCast(ray, Fix64.MaxValue, outputIntersections);

    public bool RayCast(FixRay ray, Fix64 maximumLength, IList<BroadPhaseEntry> outputIntersections)
    {
        if (hierarchy.tree.Root == HierarchyTree.None)
            return false;
        hierarchy.tree.Query(new RayQuery(ray, maximumLength), outputIntersections);
        return outputIntersections.Count > 0;
    }
}
