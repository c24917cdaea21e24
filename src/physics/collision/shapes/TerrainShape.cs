/*
 * Stores a grid of heights and works out its triangles on demand, so no triangle list has to be
 * kept in step with the heights. Box queries turn a local box into a range of quads and return
 * triangle indices, which GetTriangle turns back into placed corners. Ray casts map the ray into
 * grid space, walk the quads in the order the ray crosses them, test both triangles of each and
 * map the hit back to the world. The index formula, its inverse and the corner order used by
 * queries, edge checks and ray tests must agree, so change them together.
 */
namespace Kelvane.Physics.Collision.Shapes;

/// <summary>Which diagonal splits each quad of a terrain.</summary>
public enum QuadTriangleOrganization
{
    /// <summary>
    /// The two triangles share the edge from (column + 1, row) to (column, row + 1).
    /// </summary>
    BottomLeftUpperRight,
    /// <summary>
    /// The two triangles share the edge from (column, row) to (column + 1, row + 1).
    /// </summary>
    BottomRightUpperLeft,
}

/// <summary>A vertex of a terrain's grid.</summary>
public struct TerrainVertexIndices(int columnIndex, int rowIndex)
{
    public int ColumnIndex = columnIndex;
    public int RowIndex = rowIndex;

    /// <summary>A number that is unique among the vertices of a terrain with that many columns.</summary>
    public readonly int ToSequentialIndex(int terrainWidth) => RowIndex * terrainWidth + ColumnIndex;
}

/// <summary>
/// A height field. Vertex (column, row) lies at (column, height, row), and each quad is two triangles.
/// </summary>
/// <remarks>
/// The triangles of a quad have the indices 2·(column + row·columns) and the next. All wind counterclockwise as seen
/// from above with x to the right and z up the page: (b − a) × (c − a) points down.
/// The array of heights is referenced, not copied.
/// </remarks>
public class TerrainShape(Fix64[,] heights, QuadTriangleOrganization triangleOrganization) : CollisionShape
{
    private Fix64[,] heights = RequireQuad(heights);
    private QuadTriangleOrganization quadTriangleOrganization = triangleOrganization;

    public TerrainShape(Fix64[,] heights)
        : this(heights, QuadTriangleOrganization.BottomLeftUpperRight) { }

    /// <summary>Indexed by column (x), then row (z).</summary>
    public Fix64[,] Heights
    {
        get => heights;
        set
        {
            // Both checks run before the field changes, so if either throws, the terrain keeps its
            // old heights.
            RequireHolders(RequireQuad(value));
            Change(ref heights, value);
        }
    }

    public QuadTriangleOrganization QuadTriangleOrganization
    {
        get => quadTriangleOrganization;
        set
        {
            // The other split joins different corners, which can make a longer edge although no
            // height changes, so this needs a check as well.
            RequireHolders(value);
            Change(ref quadTriangleOrganization, value);
        }
    }

    /// <summary>
    /// Counts vertices, not quads: 4 columns make 3 quads, with columns 0 to 2.
    /// </summary>
    private int Columns => heights.GetLength(0);

    private int Rows => heights.GetLength(1);

    /// <summary>The indices must lie inside the grid.</summary>
    public void GetLocalPosition(int columnIndex, int rowIndex, out FixVector3 v) => v = Vertex(columnIndex, rowIndex);

    /// <summary>Indices outside the grid are clamped into it.</summary>
    public void GetPosition(int columnIndex, int rowIndex, ref AffineTransform transform, out FixVector3 position)
    {
        // Clamping moves a corner outside the grid onto its border. With 4 columns, triangle index
        // 6 decodes to column 3, and its corner in column 4 is moved to column 3, which leaves a
        // triangle without area instead of an exception.
        var local = Vertex(Math.Clamp(columnIndex, 0, Columns - 1), Math.Clamp(rowIndex, 0, Rows - 1));
        AffineTransform.Transform(ref local, ref transform, out position);
    }

    /// <summary>The upward normal at a vertex, by central differences. It is not of unit length.</summary>
    public void GetLocalNormal(int columnIndex, int rowIndex, out FixVector3 normal) =>
        normal = new FixVector3(
            heights[Math.Max(columnIndex - 1, 0), rowIndex] - heights[Math.Min(columnIndex + 1, Columns - 1), rowIndex],
            F64.C2,
            heights[columnIndex, Math.Max(rowIndex - 1, 0)] - heights[columnIndex, Math.Min(rowIndex + 1, Rows - 1)]
        );

    public void GetFirstTriangle(
        int columnIndex,
        int rowIndex,
        ref AffineTransform transform,
        out FixVector3 a,
        out FixVector3 b,
        out FixVector3 c
    ) => (a, b, c) = Place(Corners(columnIndex, rowIndex, second: false), ref transform);

    public void GetSecondTriangle(
        int columnIndex,
        int rowIndex,
        ref AffineTransform transform,
        out FixVector3 a,
        out FixVector3 b,
        out FixVector3 c
    ) => (a, b, c) = Place(Corners(columnIndex, rowIndex, second: true), ref transform);

    public void GetTriangle(
        int index,
        ref AffineTransform transform,
        out FixVector3 a,
        out FixVector3 b,
        out FixVector3 c
    ) => (a, b, c) = Place(Corners(index), ref transform);

    /// <summary>
    /// Gives grid places by arithmetic alone: no height is read and nothing is clamped, unlike
    /// GetTriangle.
    /// </summary>
    public void GetLocalIndices(
        int i,
        out TerrainVertexIndices a,
        out TerrainVertexIndices b,
        out TerrainVertexIndices c
    ) => (a, b, c) = Corners(i);

    /// <summary>
    /// Transforms each vertex, so the cost grows with the whole grid. The vertices are enough,
    /// since a placed triangle never reaches beyond its corners.
    /// </summary>
    public void GetBoundingBox(ref AffineTransform transform, out BoundingBox boundingBox)
    {
        boundingBox = PointCloud.EmptyBox;
        for (int column = 0; column < Columns; column++)
        {
            for (int row = 0; row < Rows; row++)
                PointCloud.Include(ref boundingBox, AffineTransform.Transform(Vertex(column, row), transform));
        }
    }

    /// <summary>Appends the triangles of the quads that a local box meets. True when the list then holds any.</summary>
    public bool GetOverlaps<T>(BoundingBox localBoundingBox, ref T overlappedElements)
        where T : IList<int>
    {
        var (min, max) = (localBoundingBox.Min, localBoundingBox.Max);
        // The last quad starts one vertex before the border. With 4 columns, a box from x = 1.5 to
        // 3.2 visits columns 1 and 2, as 3 is cut to 2.
        int lastColumn = Math.Min((int)max.x, Columns - 2);
        int lastRow = Math.Min((int)max.z, Rows - 2);
        for (int column = Math.Max((int)min.x, 0); column <= lastColumn; column++)
        {
            for (int row = Math.Max((int)min.z, 0); row <= lastRow; row++)
            {
                var (lowest, highest) = HeightRange(column, row);
                // Strict comparisons keep a box that just touches the height range. The test is
                // coarse: both triangles are added even if the box lies above or below the slope
                // within that range.
                if (max.y < lowest || min.y > highest)
                    continue;
                // Rows are spaced by the number of vertex columns, not of quads, so some indices
                // name no quad: with 4 columns, row 0 uses 0 to 5, 6 and 7 are skipped, and row 1
                // starts at 8.
                int first = 2 * (column + row * Columns);
                overlappedElements.Add(first);
                overlappedElements.Add(first + 1);
            }
        }
        return overlappedElements.Count > 0;
    }

    /// <summary>Casts a world ray against the upper side of the terrain.</summary>
    public bool RayCast(ref FixRay ray, Fix64 maximumLength, ref AffineTransform transform, out RayHit hit) =>
        RayCast(ref ray, maximumLength, ref transform, TriangleSidedness.Counterclockwise, out hit);

    /// <summary>Casts a world ray against the given side of the terrain. The normal is not of unit length.</summary>
    public bool RayCast(
        ref FixRay ray,
        Fix64 maximumLength,
        ref AffineTransform transform,
        TriangleSidedness sidedness,
        out RayHit hit
    )
    {
        // In grid space the quads are unit squares. The maximum length is passed on unscaled, so
        // the mapped ray must keep the time parameter of the world ray.
        var mapped = new MappedRay(ray, ref transform);
        bool isHit = Walk(mapped.Local, maximumLength, sidedness, out hit);
        // Cleared on a miss, so that nothing a failed triangle test wrote reaches the caller.
        hit = isHit ? mapped.ToWorld(hit) : default;
        return isHit;
    }

    /// <summary>Refuses heights, a split of the quads or a placement that stretches an edge too far.</summary>
    internal static void RequireEdges(
        Fix64[,] heights,
        QuadTriangleOrganization organization,
        in AffineTransform transform,
        string shapeParameter,
        string placementParameter
    )
    {
        // Works on the arguments and not on the fields, so heights or a split can be judged before
        // a terrain takes them.
        for (int column = 0; column < heights.GetLength(0) - 1; column++)
        {
            for (int row = 0; row < heights.GetLength(1) - 1; row++)
            {
                foreach (var second in (ReadOnlySpan<bool>)[false, true])
                {
                    var t = Corners(organization, column, row, second);
                    SizeLimits.RequireEdges(
                        Vertex(heights, t.A),
                        Vertex(heights, t.B),
                        Vertex(heights, t.C),
                        transform,
                        shapeParameter,
                        placementParameter
                    );
                }
            }
        }
    }

    /// <summary>
    /// Returns the array so that the check can sit in an initializer. With fewer than two vertices
    /// on an axis there would be no quad to query.
    /// </summary>
    private static Fix64[,] RequireQuad(Fix64[,] heights) =>
        heights.GetLength(0) >= 2 && heights.GetLength(1) >= 2
            ? heights
            : throw new ArgumentException("Terrains must have a least 2x2 vertices (one quad).");

    /// <summary>Brings one coordinate of a point on a ray into [0, limit]; false when the ray leads away.</summary>
    private static bool Enter(
        ref FixVector3 point,
        ref Fix64 coordinate,
        FixVector3 direction,
        Fix64 speed,
        Fix64 limit,
        ref Fix64 travelled
    )
    {
        // The coordinate is a reference into the point itself, so moving the point moves it too.
        // From −2 at speed 0.5, the border is 0 and the time 4.
        var border = MathHelper.Clamp(coordinate, F64.C0, limit);
        if (border == coordinate)
            return true;
        // Also turns away a speed of zero, which keeps the division below from dividing by zero.
        if (coordinate < border ? speed <= F64.C0 : speed >= F64.C0)
            return false;
        var t = (border - coordinate) / speed;
        point += direction * t;
        travelled = Fix64.SafeAdd(travelled, t);

        // Rounding could leave the point one raw step outside the grid.
        coordinate = border;
        return true;
    }

    /// <summary>
    /// On the far border the whole part names a vertex with no quad after it. With last = 3, a ray
    /// at 3 heading inward starts in cell 2. Other grid lines need no such case: the walk leaves
    /// the cell after zero time.
    /// </summary>
    private static int StartCell(Fix64 coordinate, Fix64 speed, int last) =>
        (int)coordinate == last && speed < F64.C0 ? last - 1 : (int)coordinate;

    /// <summary>
    /// In cell 2 at 2.25, a speed of −0.5 leaves through 2 after 0.5, and a speed of 0.5 leaves
    /// through 3 after 1.5. A ray that stands still on this axis never leaves, which the largest
    /// value stands for.
    /// </summary>
    private static Fix64 TimeToLeave(int cell, Fix64 coordinate, Fix64 speed) =>
        speed == F64.C0 ? Fix64.MaxValue : ((Fix64)(speed < F64.C0 ? cell : cell + 1) - coordinate) / speed;

    /// <summary>Visits the quads under a local ray in the order it crosses them.</summary>
    private bool Walk(FixRay ray, Fix64 maximumLength, TriangleSidedness sidedness, out RayHit hit)
    {
        hit = default;
        // The copy p only selects quads. The triangle tests get the untouched ray, so hit times
        // count from its origin and the rounding of the steps does not build up in them.
        var (p, d) = (ray.Position, ray.Direction);
        var travelled = F64.C0;
        // Moving to the z border can carry x past the grid again, say to 7 where the limit is 3;
        // the bounds of the loop then end the walk before its first quad.
        if (
            !Enter(ref p, ref p.x, d, d.x, (Fix64)(Columns - 1), ref travelled)
            || !Enter(ref p, ref p.z, d, d.z, (Fix64)(Rows - 1), ref travelled)
        )
        {
            return false;
        }

        int column = StartCell(p.x, d.x, Columns - 1);
        int row = StartCell(p.z, d.z, Rows - 1);
        while (travelled <= maximumLength && column >= 0 && row >= 0 && column < Columns - 1 && row < Rows - 1)
        {
            var (lowest, highest) = HeightRange(column, row);
            // Above the quad and rising, or below it and falling, the ray cannot meet this quad,
            // but a later one may be higher or lower, so the walk goes on.
            bool leaving = (p.y > highest && d.y > F64.C0) || (p.y < lowest && d.y < F64.C0);
            // Quads come in order along the ray, so the first one hit holds the nearest hit.
            if (!leaving && HitsQuad(ref ray, column, row, maximumLength, sidedness, out hit))
                return true;

            Fix64 tx = TimeToLeave(column, p.x, d.x),
                tz = TimeToLeave(row, p.z, d.z);
            var t = MathHelper.Min(tx, tz);
            // Neither axis moves: the ray is vertical and the quad just tested was the only one
            // under it.
            if (t == Fix64.MaxValue)
                return false;
            // A tie steps the row first. From (0, 0) along (1, 1) both times are 1, so quad (0, 1)
            // comes next, and the column follows after zero time.
            if (tx < tz)
                column += d.x < F64.C0 ? -1 : 1;
            else
                row += d.z < F64.C0 ? -1 : 1;
            travelled = Fix64.SafeAdd(travelled, t);
            p += d * t;
        }
        return false;
    }

    private bool HitsQuad(ref FixRay ray, int column, int row, Fix64 length, TriangleSidedness side, out RayHit hit)
    {
        FixVector3 v00 = Vertex(column, row),
            v10 = Vertex(column + 1, row),
            v01 = Vertex(column, row + 1),
            v11 = Vertex(column + 1, row + 1);
        // Chooses the corners that differ between the two splits. The triangles and their winding
        // match those of Corners, though the second may start at another corner.
        var (apex, start) =
            quadTriangleOrganization == QuadTriangleOrganization.BottomLeftUpperRight ? (v01, v10) : (v11, v00);
        bool first = Toolbox.FindRayTriangleIntersection(ref ray, length, side, ref v00, ref v10, ref apex, out hit);
        bool second = Toolbox.FindRayTriangleIntersection(
            ref ray,
            length,
            side,
            ref start,
            ref v11,
            ref v01,
            out var other
        );
        // A folded quad can be crossed twice, so the earlier hit wins. The time of the first
        // counts only if it was hit.
        if (second && (!first || other.T <= hit.T))
            hit = other;
        return first || second;
    }

    /// <summary>
    /// Grid steps are one unit long; any other spacing comes from the transform. Indices are not
    /// clamped here.
    /// </summary>
    private FixVector3 Vertex(int column, int row) => new((Fix64)column, heights[column, row], (Fix64)row);

    private static FixVector3 Vertex(Fix64[,] heights, TerrainVertexIndices v) =>
        new((Fix64)v.ColumnIndex, heights[v.ColumnIndex, v.RowIndex], (Fix64)v.RowIndex);

    /// <summary>
    /// Bounds both triangles under either split, as a flat triangle stays between the heights of
    /// its corners. Column and row must name a quad, not a border vertex.
    /// </summary>
    private (Fix64 Lowest, Fix64 Highest) HeightRange(int column, int row)
    {
        Fix64 a = heights[column, row],
            b = heights[column + 1, row],
            c = heights[column, row + 1],
            d = heights[column + 1, row + 1];
        return (
            MathHelper.Min(MathHelper.Min(a, b), MathHelper.Min(c, d)),
            MathHelper.Max(MathHelper.Max(a, b), MathHelper.Max(c, d))
        );
    }

    private GridTriangle Corners(int index)
    {
        // Undoes the numbering of GetOverlaps. With 4 columns, 13 / 2 = 6, which is row 1 and
        // column 2, and the odd index means the second triangle.
        var (row, column) = Math.DivRem(index / 2, Columns);
        return Corners(column, row, second: index % 2 != 0);
    }

    private GridTriangle Corners(int c, int r, bool second) => Corners(quadTriangleOrganization, c, r, second);

    /// <summary>
    /// The order of the corners sets the winding, and with it the side that faces up. A value other
    /// than BottomLeftUpperRight takes the second split.
    /// </summary>
    private static GridTriangle Corners(QuadTriangleOrganization organization, int c, int r, bool second) =>
        (organization == QuadTriangleOrganization.BottomLeftUpperRight, second) switch
        {
            (true, false) => new(new(c, r), new(c + 1, r), new(c, r + 1)),
            (true, true) => new(new(c, r + 1), new(c + 1, r), new(c + 1, r + 1)),
            (false, false) => new(new(c, r), new(c + 1, r), new(c + 1, r + 1)),
            (false, true) => new(new(c, r), new(c + 1, r + 1), new(c, r + 1)),
        };

    private (FixVector3, FixVector3, FixVector3) Place(GridTriangle triangle, ref AffineTransform transform)
    {
        GetPosition(triangle.A.ColumnIndex, triangle.A.RowIndex, ref transform, out var a);
        GetPosition(triangle.B.ColumnIndex, triangle.B.RowIndex, ref transform, out var b);
        GetPosition(triangle.C.ColumnIndex, triangle.C.RowIndex, ref transform, out var c);
        return (a, b, c);
    }

    /// <summary>
    /// Holds grid places rather than positions, so the same triangle can be read from the stored
    /// heights or from proposed ones.
    /// </summary>
    private readonly record struct GridTriangle(TerrainVertexIndices A, TerrainVertexIndices B, TerrainVertexIndices C);
}
