/*
 * Builds test objects for collision tests by kind: a dynamic body whose lowest point sits at a
 * chosen place, or a ground whose top lies at y = 0. For entities, Body and Ground take a shape
 * from Shape, turn it where the kind needs it, measure it with Extent and only then set the
 * position. The mesh, terrain and group grounds skip those steps, being built from a flat quad or
 * a flat height grid.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

/// <summary>
/// The kinds of collidable that the dispatch table tells apart. Those up to the mobile mesh can move.
/// </summary>
public enum Kind
{
    Box,
    Sphere,
    Capsule,
    Triangle,
    Cylinder,
    Cone,
    Transformable,
    MinkowskiSum,
    Wrapped,
    Hull,
    Compound,
    MobileMesh,
    StaticMesh,
    InstancedMesh,
    Terrain,
    TerrainOtherDiagonal,
    StaticGroup,
}

/// <summary>A body and a ground of each kind.</summary>
internal static class Exhibits
{
    /// <summary>
    /// Relies on declaration order: a kind declared after MobileMesh is left out here, so a new
    /// movable kind must go before it.
    /// </summary>
    public static IEnumerable<Kind> Movable => Enum.GetValues<Kind>().Where(kind => kind <= Kind.MobileMesh);

    /// <summary>
    /// A dynamic body about one unit across, in a stable pose, whose lowest point is at the given place.
    /// </summary>
    public static Entity Body(Kind kind, FixVector3 bottom = default)
    {
        var body = new Entity(Shape(kind, width: 1), 1);
        // The capsule is laid on its side, as it would topple when stood on its round end. This
        // must precede the measurement below, which depends on the rotation.
        if (kind == Kind.Capsule)
            body.Rotation = Turn(FixVector3.UnitZ, 90);
        // Extent is taken while the body is still at the origin, so Min.y is the offset from its
        // centre to its lowest point. A box has Min.y = -0.5 and ends up 0.5 above bottom.
        body.Position = bottom - new FixVector3(0, Extent(body).Min.y, 0);
        return body;
    }

    /// <summary>An unmoving ground whose highest point is at y = 0.</summary>
    public static ISpaceObject Ground(Kind kind, int width)
    {
        var (vertices, indices) = Quad(width);
        switch (kind)
        {
            case Kind.StaticMesh:
                return new StaticMesh(vertices, indices);
            case Kind.InstancedMesh:
                var scale = new AffineTransform(V(width, 1, width), Turn(FixVector3.Up, 90), default);
                return new InstancedMesh(new InstancedMeshShape(Quad(1).Vertices, indices), scale);
            case Kind.Terrain or Kind.TerrainOtherDiagonal:
                var diagonal =
                    kind == Kind.Terrain
                        ? QuadTriangleOrganization.BottomLeftUpperRight
                        : QuadTriangleOrganization.BottomRightUpperLeft;
                // The four zero heights make one flat cell, stretched to the width and laid out
                // from the quad's first vertex.
                var placement = new AffineTransform(V(width, 1, width), FixQuaternion.Identity, vertices[0]);
                return new Terrain(new TerrainShape(new Fix64[2, 2], diagonal), placement);
            case Kind.StaticGroup:
                // The quad is split into its first triangle and the rest, so a body in the middle
                // can touch two members of the group.
                return new StaticGroup([
                    new StaticMesh(vertices, indices[..3]),
                    new StaticMesh(vertices, indices[3..]),
                ]);
        }

        var ground = new Entity(Shape(kind, width));
        // Turned over, the cone offers its flat base as the top instead of its tip.
        if (kind is Kind.Cone or Kind.Capsule)
            ground.Rotation = Turn(FixVector3.UnitZ, kind == Kind.Cone ? 180 : 90);
        // The height is measured because it varies by kind: the Minkowski sum is 0.5 + 2 * 0.2 =
        // 0.9 tall, so its centre goes to -0.45, a box's to -0.5.
        ground.Position = new(0, -Extent(ground).Max.y, 0);
        return ground;
    }

    public static Collidable CollidableOf(ISpaceObject item) =>
        item as Collidable ?? ((Entity)item).CollisionInformation;

    /// <summary>The tight box of a body's surface where it stands now.</summary>
    public static BoundingBox Extent(Entity body)
    {
        var pose = new RigidTransform(body.Position, body.Rotation);
        body.CollisionInformation.Shape.GetBoundingBox(ref pose, out var box);

        // A mobile mesh's margin widens its box, but a convex touches the bare triangles.
        var margin = FixVector3.One * ((body.CollisionInformation.Shape as MobileMeshShape)?.MeshCollisionMargin ?? 0);
        return new(box.Min + margin, box.Max - margin);
    }

    private static EntityShape Shape(Kind kind, double width)
    {
        // Width stretches the horizontal size while most heights stay 1, but the sphere and
        // capsule grow as a whole. The capsule's length h plus two radii of h / 2 gives the full
        // width.
        var (w, h) = (F(width), width / 2);
        return kind switch
        {
            Kind.Box => new BoxShape(w, 1, w),
            Kind.Sphere => new SphereShape(F(h)),
            Kind.Capsule => new CapsuleShape(F(h), F(h / 2)),
            Kind.Triangle => new TriangleShape(V(-h, 0, -h / 2), V(0, 0, h), V(h, 0, -h / 2)),
            Kind.Cylinder => new CylinderShape(1, F(h)),
            Kind.Cone => new ConeShape(1, F(h)),
            Kind.Transformable => new TransformableShape(new BoxShape(1, 1, 1), Matrix3x3.CreateScale(w, 1, w)),
            Kind.MinkowskiSum => new MinkowskiSumShape(
                new OrientedConvexShapeEntry(new BoxShape(w, F(0.5), w)),
                new OrientedConvexShapeEntry(new SphereShape(F(0.2)))
            ),
            Kind.Wrapped => new WrappedShape(
                new ConvexShapeEntry(V(-h / 2, 0, 0), new BoxShape(F(h / 2), 1, w)),
                new ConvexShapeEntry(V(h / 2, 0, 0), new BoxShape(F(h / 2), 1, w))
            ),
            Kind.Hull => new ConvexHullShape(CubeVertices(width, 1, width)),
            Kind.Compound => new CompoundShape([
                new(new BoxShape(F(h), 1, w), V(-h / 2, 0, 0)),
                new(new BoxShape(F(h), 1, w), V(h / 2, 0, 0)),
            ]),
            _ => new MobileMeshShape(
                CubeVertices(width, 1, width),
                CubeIndices,
                AffineTransform.Identity,
                MobileMeshSolidity.Solid
            ),
        };
    }
}
