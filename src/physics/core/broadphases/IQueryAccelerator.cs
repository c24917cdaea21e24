namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>Finds the entries of a broad phase that a shape or ray may meet.</summary>
/// <remarks>Candidates are appended to the caller's list, and may include entries that an exact test rejects.</remarks>
public interface IQueryAccelerator
{
    BroadPhase BroadPhase { get; }

    /// <returns>Whether the list holds anything afterwards.</returns>
    bool RayCast(FixRay ray, IList<BroadPhaseEntry> outputIntersections);

    /// <summary>Limits the ray to a length measured in units of its direction vector.</summary>
    /// <returns>Whether the list holds anything afterwards.</returns>
    bool RayCast(FixRay ray, Fix64 maximumLength, IList<BroadPhaseEntry> outputIntersections);

    void GetEntries(BoundingBox boundingShape, IList<BroadPhaseEntry> overlaps);

    void GetEntries(BoundingSphere boundingShape, IList<BroadPhaseEntry> overlaps);
}
