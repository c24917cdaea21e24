using System.Buffers;

namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>Answers queries from a <see cref="Grid2DSortAndSweep"/>. Rays must have a finite length.</summary>
/// <remarks>
/// A query visits the cells it covers, or, where those outnumber the occupied cells, the occupied cells within it, in
/// the same order. A ray walks the cells along its length until it has passed every occupied cell. Entries too large
/// for the cells are tested last.
/// </remarks>
public class Grid2DSortAndSweepQueryAccelerator(Grid2DSortAndSweep owner) : IQueryAccelerator
{
    private const string NoInfiniteRays = "The Grid2DSortAndSweep broad phase cannot accelerate infinite ray casts.  ";

    // The order of a walk over a rectangle: by y, then by z.
    private static readonly Comparison<GridCell2D> RowMajor = (a, b) =>
        (a.cellIndex.Y, a.cellIndex.Z).CompareTo((b.cellIndex.Y, b.cellIndex.Z));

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
        if (owner.cellSet.cells.Count > 0)
            Walk(ray, maximumLength, outputIntersections);
        QueryLarge(new RayQuery(ray, maximumLength), outputIntersections);
        return outputIntersections.Count > 0;
    }

    private void Walk(FixRay ray, Fix64 maximumLength, IList<BroadPhaseEntry> output)
    {
        var (origin, direction) = (ray.Position, ray.Direction);
        var cellIndex = Grid2DSortAndSweep.ComputeCell(origin);
        var width = Grid2DSortAndSweep.CellSize;
        var outermost = new CellRange(
            Grid2DSortAndSweep.ComputeCell(new FixVector3(Fix64.MinValue, Fix64.MinValue, Fix64.MinValue)),
            Grid2DSortAndSweep.ComputeCell(new FixVector3(Fix64.MaxValue, Fix64.MaxValue, Fix64.MaxValue))
        );
        var bounds = owner.cellSet.Bounds;
        var distance = Fix64.Zero;
        while (MayReach(cellIndex.Y, direction.y, bounds.Min.Y, bounds.Max.Y))
        {
            if (!MayReach(cellIndex.Z, direction.z, bounds.Min.Z, bounds.Max.Z))
                return;
            var tY = TimeToLeave(cellIndex.Y, outermost.Min.Y, outermost.Max.Y, width, origin.y, direction.y);
            var tZ = TimeToLeave(cellIndex.Z, outermost.Min.Z, outermost.Max.Z, width, origin.z, direction.z);
            var t = MathHelper.Min(tY, tZ);
            if (owner.cellSet.TryGetCell(cellIndex, out var cell))
            {
                // A ray along x never leaves its cell, and an unbounded t would wrap.
                var reach = MathHelper.Min(t, Fix64.SafeSub(maximumLength, distance));
                var endX =
                    direction.x < Fix64.Zero ? origin.x : Fix64.SafeAdd(origin.x, Fix64.SafeMul(direction.x, reach));
                cell.Query(new RayQuery(ray, maximumLength), endX, output);
            }

            distance = Fix64.SafeAdd(distance, t);
            if (distance > maximumLength || t == Fix64.MaxValue)
                return;
            origin = Advance(origin, direction, t);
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

    /// <summary>
    /// Whether a walk in a cell can still come to the occupied ones between <paramref name="min"/> and
    /// <paramref name="max"/>: the cell index only moves the way of the direction.
    /// </summary>
    private static bool MayReach(int cell, Fix64 direction, int min, int max) =>
        (direction < Fix64.Zero || cell <= max) && (direction > Fix64.Zero || cell >= min);

    private static int Step(Fix64 direction) => direction < Fix64.Zero ? -1 : 1;

    /// <summary>The time to the cell's next border, saturating far out. The outermost cells have none outwards.</summary>
    private static Fix64 TimeToLeave(int cell, int first, int last, Fix64 width, Fix64 position, Fix64 direction)
    {
        if (direction == Fix64.Zero || (direction > Fix64.Zero ? cell >= last : cell <= first))
            return Fix64.MaxValue;
        var border = Fix64.SafeMul(width, direction > Fix64.Zero ? cell + 1 : cell);
        return Fix64.SafeSub(border, position) / direction;
    }

    /// <summary>The point a time along the direction, saturating at the range of a number.</summary>
    private static FixVector3 Advance(FixVector3 origin, FixVector3 direction, Fix64 t) =>
        new(
            Fix64.SafeAdd(origin.x, Fix64.SafeMul(direction.x, t)),
            Fix64.SafeAdd(origin.y, Fix64.SafeMul(direction.y, t)),
            Fix64.SafeAdd(origin.z, Fix64.SafeMul(direction.z, t))
        );

    private void Query<TQuery>(TQuery query, in BoundingBox bounds, IList<BroadPhaseEntry> output)
        where TQuery : struct, IBoxQuery
    {
        var range = Clip(Grid2DSortAndSweep.ComputeCells(bounds), owner.cellSet.Bounds);
        var cells = owner.cellSet.cells;
        if (range.HasMoreCellsThan(cells.Count))
            QueryOccupied(query, range, bounds.Max.x, output);
        else
        {
            foreach (var cellIndex in range)
            {
                if (owner.cellSet.TryGetCell(cellIndex, out var cell))
                    cell.Query(query, bounds.Max.x, output);
            }
        }
        QueryLarge(query, output);
    }

    /// <summary>Visits the occupied cells within a range in the order of a walk over it.</summary>
    private void QueryOccupied<TQuery>(TQuery query, CellRange range, Fix64 endX, IList<BroadPhaseEntry> output)
        where TQuery : struct, IBoxQuery
    {
        var cells = owner.cellSet.cells;
        var within = ArrayPool<GridCell2D>.Shared.Rent(cells.Count);
        var count = 0;
        for (var i = 0; i < cells.Count; i++)
        {
            if (range.Contains(cells.Elements[i].cellIndex))
                within[count++] = cells.Elements[i];
        }
        within.AsSpan(0, count).Sort(RowMajor);
        for (var i = 0; i < count; i++)
            within[i].Query(query, endX, output);
        ArrayPool<GridCell2D>.Shared.Return(within, clearArray: true);
    }

    private void QueryLarge<TQuery>(TQuery query, IList<BroadPhaseEntry> output)
        where TQuery : struct, IBoxQuery
    {
        var large = owner.largeEntries;
        for (var i = 0; i < large.Count; i++)
        {
            var item = large.Elements[i].item;
            if (query.Meets(ref item.boundingBox) && !output.Contains(item))
                output.Add(item);
        }
    }

    /// <summary>The cells of a range that also lie in another; empty where they do not meet.</summary>
    private static CellRange Clip(CellRange range, CellRange bounds)
    {
        var clipped = new CellRange(
            new(Math.Max(range.Min.Y, bounds.Min.Y), Math.Max(range.Min.Z, bounds.Min.Z)),
            new(Math.Min(range.Max.Y, bounds.Max.Y), Math.Min(range.Max.Z, bounds.Max.Z))
        );
        return clipped.Min.Y <= clipped.Max.Y && clipped.Min.Z <= clipped.Max.Z ? clipped : CellRange.Empty;
    }
}
