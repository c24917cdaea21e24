namespace Kelvane.Physics.Core.Collidables;

/// <summary>A height field placed in the world. Only its upper side collides.</summary>
public class Terrain : StaticCollidable<Terrain>
{
    /// <summary>The winding of the upper side in the world, which a mirroring transform reverses.</summary>
    internal TriangleSidedness sidedness;
    internal AffineTransform worldTransform;
    internal bool improveBoundaryBehavior = true;
    internal Fix64 thickness;

    /// <summary>Places a height field in the world.</summary>
    /// <param name="shape">
    /// The heights, whose grid vertex (column, row) lies at (column, height, row) in the shape's own space: one unit
    /// apart in x and z, and the height in y.
    /// </param>
    /// <param name="worldTransform">
    /// Scales, turns and moves the grid into the world: a scale of (s, 1, s) puts the vertices s apart and keeps the
    /// heights, and the translation is where vertex (0, 0) lands. The triangles wind so that the side that the
    /// transform turns local +y toward collides, also under a mirroring transform: there is no sidedness to set. Every
    /// edge, once placed, must be shorter than 46,340.95 units.
    /// </param>
    public Terrain(TerrainShape shape, AffineTransform worldTransform)
        : base(EventManagerSlot.OwnedByTerrain)
    {
        WorldTransform = worldTransform;
        Shape = shape;
    }

    /// <summary>
    /// Places a height field of the given heights, each quad split along its diagonal from (column + 1, row) to
    /// (column, row + 1).
    /// </summary>
    /// <param name="heights">
    /// The height of each grid vertex, <c>heights[column, row]</c>, with columns along local x and rows along local z;
    /// at least 2 × 2. The array is referenced, not copied.
    /// </param>
    /// <param name="worldTransform">
    /// Scales, turns and moves the grid into the world, as in <see cref="Terrain(TerrainShape, AffineTransform)"/>.
    /// </param>
    public Terrain(Fix64[,] heights, AffineTransform worldTransform)
        : this(new TerrainShape(heights), worldTransform) { }

    public new TerrainShape Shape
    {
        get => (TerrainShape)shape;
        set
        {
            value.RequireEdges(worldTransform, nameof(value));
            base.Shape = value;
        }
    }

    public AffineTransform WorldTransform
    {
        get => worldTransform;
        set
        {
            (shape as TerrainShape)?.RequireEdges(value, nameof(value));
            worldTransform = value;
            var determinant = WideFix.Dot(
                Matrix3x3.AdjugateTranspose(value.LinearTransform).Up,
                value.LinearTransform.Up
            );
            sidedness = determinant < F64.C0 ? TriangleSidedness.Clockwise : TriangleSidedness.Counterclockwise;
            if (shape is not null)
                UpdateBoundingBox();
        }
    }

    /// <summary>How far below the surface, in world units, a body is still pushed back up.</summary>
    public Fix64 Thickness
    {
        get => thickness;
        set
        {
            if (value < F64.C0)
                throw new ArgumentException("Cannot use a negative thickness value.");
            Thicken(value - thickness);
            thickness = value;
        }
    }

    /// <summary>
    /// Whether contacts on inner edges are corrected, so that bodies slide across them without bumps.
    /// </summary>
    public bool ImproveBoundaryBehavior
    {
        get => improveBoundaryBehavior;
        set => improveBoundaryBehavior = value;
    }

    public override void UpdateBoundingBox()
    {
        Shape.GetBoundingBox(ref worldTransform, out boundingBox);
        Thicken(thickness);
    }

    /// <summary>
    /// The world position of the grid vertex in column <paramref name="i"/> and row <paramref name="j"/>.
    /// </summary>
    public void GetPosition(int i, int j, out FixVector3 position) =>
        Shape.GetPosition(i, j, ref worldTransform, out position);

    public override bool RayCast(FixRay ray, Fix64 maximumLength, out RayHit rayHit) =>
        Shape.RayCast(ref ray, maximumLength, ref worldTransform, out rayHit);

    public override bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        out RayHit hit
    ) => MeshSweep.Cast(this, castShape, ref startingTransform, ref sweep, out hit);

    /// <summary>Moves the sides of the bounding box that face the terrain's down direction.</summary>
    private void Thicken(Fix64 amount)
    {
        var down = FixVector3.Normalize(worldTransform.LinearTransform.Down);
        boundingBox.Min += FixVector3.Min(down, default) * amount;
        boundingBox.Max += FixVector3.Max(down, default) * amount;
    }
}
