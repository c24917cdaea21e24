namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>Answers queries from a <see cref="Grid2DSortAndSweep"/>. Rays must have a finite length.</summary>
public class Grid2DSortAndSweepQueryAccelerator(Grid2DSortAndSweep owner) : IQueryAccelerator
{
    private const string NoInfiniteRays = "The Grid2DSortAndSweep broad phase cannot accelerate infinite ray casts.  ";

    public BroadPhase BroadPhase => owner;

    public void GetEntries(BoundingBox boundingShape, IList<BroadPhaseEntry> overlaps) =>
        Query(new BoxQuery(boundingShape), boundingShape, overlaps);

    public void GetEntries(BoundingSphere boundingShape, IList<BroadPhaseEntry> overlaps)
    {
        var reach = new FixVector3(boundingShape.Radius, boundingShape.Radius, boundingShape.Radius);
        var bounds = new BoundingBox(boundingShape.Center - reach, boundingShape.Center + reach);
        Query(new SphereQuery(boundingShape), bounds, overlaps);
    }

    public bool RayCast(FixRay ray, IList<BroadPhaseEntry> outputIntersections) =>
        throw new NotSupportedException(
            NoInfiniteRays
                + "Consider using a broad phase which supports infinite tests, using a custom solution, "
                + "or using a finite ray."
        );

    /// <summary>Walks the cells that the ray crosses on the y-z plane.</summary>
    public bool RayCast(FixRay ray, Fix64 maximumLength, IList<BroadPhaseEntry> outputIntersections)
    {
        if (maximumLength == Fix64.MaxValue)
            throw new NotSupportedException(
                NoInfiniteRays
                    + "Consider specifying a maximum length or using a broad phase which supports infinite ray casts."
            );

        var (origin, direction) = (ray.Position, ray.Direction);
        var cellIndex = Grid2DSortAndSweep.ComputeCell(origin);
        var width = Grid2DSortAndSweep.CellSize;
        var distance = Fix64.Zero;
        while (true)
        {
            var tY = TimeToLeave(cellIndex.Y, width, origin.y, direction.y);
            var tZ = TimeToLeave(cellIndex.Z, width, origin.z, direction.z);
            var t = MathHelper.Min(tY, tZ);
            if (owner.cellSet.TryGetCell(cellIndex, out var cell))
            {
                // A ray along x never leaves its cell, and an unbounded t would wrap.
                var reach = MathHelper.Min(t, Fix64.SafeSub(maximumLength, distance));
                var endX =
                    direction.x < Fix64.Zero ? origin.x : Fix64.SafeAdd(origin.x, Fix64.SafeMul(direction.x, reach));
                cell.Query(new RayQuery(ray, maximumLength), endX, outputIntersections);
            }

            distance = Fix64.SafeAdd(distance, t);
            if (distance > maximumLength || t == Fix64.MaxValue)
                return outputIntersections.Count > 0;
            origin += direction * t;
            cellIndex =
                tY < tZ
                    ? cellIndex with
                    {
                        Y = cellIndex.Y + Step(direction.y),
                    }
                    : cellIndex with
                    {
                        Z = cellIndex.Z + Step(direction.z),
                    };
        }
    }

    private static int Step(Fix64 direction) => direction < Fix64.Zero ? -1 : 1;

    private static Fix64 TimeToLeave(int cell, Fix64 width, Fix64 position, Fix64 direction)
    {
        if (direction == Fix64.Zero)
            return Fix64.MaxValue;
        var border = width * (Fix64)(direction > Fix64.Zero ? cell + 1 : cell);
        return (border - position) / direction;
    }

    private void Query<TQuery>(TQuery query, in BoundingBox bounds, IList<BroadPhaseEntry> output)
        where TQuery : struct, IBoxQuery
    {
        foreach (var cellIndex in Grid2DSortAndSweep.ComputeCells(bounds))
        {
            if (owner.cellSet.TryGetCell(cellIndex, out var cell))
                cell.Query(query, bounds.Max.x, output);
        }
    }
}
