namespace Kelvane.Physics.Core;

// Casts see the world as of the last step: setting a pose does not move the collidable.
public partial class Space
{
    /// <summary>Finds the nearest hit along an unlimited ray.</summary>
    public bool RayCast(FixRay ray, out RayCastResult result) => RayCast(ray, Fix64.MaxValue, out result);

    /// <summary>Finds the nearest hit along an unlimited ray, among the entries that the filter accepts.</summary>
    public bool RayCast(FixRay ray, Func<BroadPhaseEntry, bool> filter, out RayCastResult result) =>
        RayCast(ray, Fix64.MaxValue, filter, out result);

    /// <summary>Finds the nearest hit within a length measured in units of the ray's direction.</summary>
    public bool RayCast(FixRay ray, Fix64 maximumLength, out RayCastResult result) =>
        RayCast(ray, maximumLength, null, out result);

    /// <inheritdoc cref="RayCast(FixRay, Fix64, out RayCastResult)"/>
    public bool RayCast(FixRay ray, Fix64 maximumLength, Func<BroadPhaseEntry, bool>? filter, out RayCastResult result)
    {
        var hits = PhysicsResources.GetRayCastResultList();
        RayCast(ray, maximumLength, filter, hits);
        return TakeNearest(hits, out result);
    }

    /// <summary>Appends every hit, unsorted.</summary>
    /// <returns>Whether the list holds anything afterwards.</returns>
    public bool RayCast(FixRay ray, Fix64 maximumLength, IList<RayCastResult> outputRayCastResults) =>
        RayCast(ray, maximumLength, null, outputRayCastResults);

    /// <inheritdoc cref="RayCast(FixRay, Fix64, IList{RayCastResult})"/>
    public bool RayCast(
        FixRay ray,
        Fix64 maximumLength,
        Func<BroadPhaseEntry, bool>? filter,
        IList<RayCastResult> outputRayCastResults
    )
    {
        var accelerator = RequireAccelerator();
        var candidates = PhysicsResources.GetBroadPhaseEntryList();
        accelerator.RayCast(ray, maximumLength, candidates);
        foreach (var entry in candidates)
        {
            if (
                filter is null
                    ? entry.RayCast(ray, maximumLength, out var hit)
                    : entry.RayCast(ray, maximumLength, filter, out hit)
            )
                outputRayCastResults.Add(new RayCastResult(hit, entry));
        }
        PhysicsResources.GiveBack(candidates);
        return outputRayCastResults.Count > 0;
    }

    /// <summary>Finds the first hit of a shape that moves by <paramref name="sweep"/> without turning.</summary>
    public bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        out RayCastResult castResult
    ) => ConvexCast(castShape, ref startingTransform, ref sweep, null, out castResult);

    /// <summary>Finds the first hit of a moving shape, among the entries that the filter accepts.</summary>
    public bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        Func<BroadPhaseEntry, bool>? filter,
        out RayCastResult castResult
    )
    {
        var hits = PhysicsResources.GetRayCastResultList();
        ConvexCast(castShape, ref startingTransform, ref sweep, filter, hits);
        return TakeNearest(hits, out castResult);
    }

    /// <inheritdoc cref="RayCast(FixRay, Fix64, IList{RayCastResult})"/>
    public bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        IList<RayCastResult> outputCastResults
    ) => ConvexCast(castShape, ref startingTransform, ref sweep, null, outputCastResults);

    /// <inheritdoc cref="RayCast(FixRay, Fix64, IList{RayCastResult})"/>
    public bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        Func<BroadPhaseEntry, bool>? filter,
        IList<RayCastResult> outputCastResults
    )
    {
        var accelerator = RequireAccelerator();
        var candidates = PhysicsResources.GetBroadPhaseEntryList();
        castShape.GetSweptBoundingBox(ref startingTransform, ref sweep, out var sweptBox);
        accelerator.GetEntries(sweptBox, candidates);
        foreach (var entry in candidates)
        {
            var isHit = filter is null
                ? entry.ConvexCast(castShape, ref startingTransform, ref sweep, out var hit)
                : entry.ConvexCast(castShape, ref startingTransform, ref sweep, filter, out hit);
            if (isHit)
                outputCastResults.Add(new RayCastResult(hit, entry));
        }
        PhysicsResources.GiveBack(candidates);
        return outputCastResults.Count > 0;
    }

    private IQueryAccelerator RequireAccelerator() =>
        broadPhase.QueryAccelerator
        ?? throw new InvalidOperationException(
            "The space's broad phase has no query accelerator; it cannot answer casts."
        );

    /// <summary>Picks the first of the nearest hits, and gives the list back to its pool.</summary>
    private static bool TakeNearest(RawList<RayCastResult> hits, out RayCastResult nearest)
    {
        var any = hits.Count > 0;
        nearest = any ? hits.Elements[0] : default;
        for (var i = 1; i < hits.Count; i++)
        {
            if (hits.Elements[i].HitData.T < nearest.HitData.T)
                nearest = hits.Elements[i];
        }
        PhysicsResources.GiveBack(hits);
        return any;
    }
}
