/*
 * Lets pair code treat a static mesh, an instanced mesh, a terrain and a mobile mesh alike. After
 * Bind has picked the mesh out of a pair, FindTriangles lists triangle ids near a body, and
 * LoadStored or LoadWorld turns an id into vertices. The base class holds the shared box and
 * transform steps, the generic layer holds the bound mesh, and the sealed classes read their own
 * kind. An instance holds one mesh at a time, and members that read it need Bind first.
 */
namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>
/// One view over the four kinds of collidable that are made of triangles. It is rebound for each pair.
/// </summary>
internal abstract class TriangleSource
{
    public abstract Collidable Collidable { get; }

    public abstract TriangleSidedness Sidedness { get; }

    public abstract bool ImproveBoundaryBehavior { get; }

    /// <summary>The frame in which contacts are pinned to the mesh.</summary>
    public virtual RigidTransform ContactFrame => RigidTransform.Identity;

    /// <summary>Takes stored vertices to world space.</summary>
    public abstract AffineTransform StoredToWorld { get; }

    /// <summary>
    /// The mesh manifold uses this in place of Sidedness for queries, so both faces count by
    /// default. The terrain keeps its own sidedness instead.
    /// </summary>
    public virtual TriangleSidedness QuerySidedness => TriangleSidedness.DoubleSided;

    /// <summary>Binds to whichever of the two is of this source's kind, and returns both in their roles.</summary>
    public abstract (TBody Body, Collidable Mesh) Bind<TBody>(
        BroadPhaseEntry a,
        BroadPhaseEntry b,
        string error = EitherOrder.WrongPairTypes
    )
        where TBody : EntityCollidable;

    /// <summary>
    /// Drops the mesh, so that a pooled or idle owner does not keep it alive. Members that read the
    /// mesh fail until the next Bind.
    /// </summary>
    public abstract void Unbind();

    /// <summary>Appends the triangles that a convex or a mobile mesh may reach within the step.</summary>
    public abstract void FindTriangles(EntityCollidable body, Fix64 dt, RawList<int> triangles);

    /// <summary>Loads the untransformed vertices. Taking them to a body's frame in one step rounds only once.</summary>
    public abstract TriangleIndices LoadStored(int triangle, TriangleShape target);

    /// <summary>
    /// Fills in world-space vertices only; the target's sidedness and margin stay as the caller
    /// left them.
    /// </summary>
    public abstract void LoadWorld(int triangle, TriangleShape target);

    /// <summary>
    /// A collidable without an entity counts as being at rest.
    /// </summary>
    protected static FixVector3 VelocityOf(EntityCollidable collidable) => collidable.Entity?.linearVelocity ?? default;

    /// <summary>
    /// The triangle id is the position of its first index, not an ordinal: id 6 reads indices 6, 7
    /// and 8. The returned numbers keep that order and identify the triangle between steps.
    /// </summary>
    protected static TriangleIndices LoadStored(MeshBoundingBoxTreeData data, int triangle, TriangleShape target)
    {
        var indices = new TriangleIndices(
            data.Indices[triangle],
            data.Indices[triangle + 1],
            data.Indices[triangle + 2]
        );
        target.vA = data.Vertices[indices.A];
        target.vB = data.Vertices[indices.B];
        target.vC = data.Vertices[indices.C];
        return indices;
    }

    /// <summary>The body's box in a mesh's own space, stretched by its motion over the step.</summary>
    protected static BoundingBox GetSweptLocalBox(
        EntityCollidable body,
        ref AffineTransform space,
        FixVector3 velocity,
        Fix64 dt
    )
    {
        BoundingBox box;
        if (body is MobileMeshCollidable mobile)
        {
            var sweep = velocity * dt;
            // The mobile shape takes the sweep in world space along with the mesh's space, unlike
            // the convex path below, which converts the sweep first.
            mobile.Shape.GetSweptLocalBoundingBox(ref body.worldTransform, ref space, ref sweep, out box);
            return box;
        }
        // The space may hold scale, so it needs a full inverse and not a transpose. At a scale of
        // 2, a world velocity of 4 is 2 in mesh space, and a step of 0.5 sweeps by 1. Translation
        // plays no part, as a velocity is a direction.
        Matrix3x3.Invert(ref space.LinearTransform, out var inverse);
        return GetSweptLocalBox((ConvexCollidable)body, ref space, Matrix3x3.Transform(velocity, inverse) * dt);
    }

    /// <summary>
    /// Expects a sweep that is already in the mesh's space and covers the whole step.
    /// </summary>
    protected static BoundingBox GetSweptLocalBox(
        ConvexCollidable convex,
        ref AffineTransform space,
        FixVector3 localSweep
    )
    {
        convex.Shape.GetLocalBoundingBox(ref convex.worldTransform, ref space, out var box);
        // Stretches the box only toward the motion: on one axis, 0 to 1 with a sweep of 3 becomes
        // 0 to 4, and with −3 it becomes −3 to 1.
        Toolbox.ExpandBoundingBox(ref box, ref localSweep);
        return box;
    }

    internal static void Transform(TriangleShape triangle, ref AffineTransform transform)
    {
        // Copies the vertices first, so that no input is also the output being written.
        var (a, b, c) = (triangle.vA, triangle.vB, triangle.vC);
        AffineTransform.Transform(ref a, ref transform, out triangle.vA);
        AffineTransform.Transform(ref b, ref transform, out triangle.vB);
        AffineTransform.Transform(ref c, ref transform, out triangle.vC);
    }

    internal static void Transform(TriangleShape triangle, ref RigidTransform transform)
    {
        var (a, b, c) = (triangle.vA, triangle.vB, triangle.vC);
        RigidTransform.Transform(ref a, ref transform, out triangle.vA);
        RigidTransform.Transform(ref b, ref transform, out triangle.vB);
        RigidTransform.Transform(ref c, ref transform, out triangle.vC);
    }
}

/// <summary>
/// Keeps the bound mesh under its exact type, so the sealed classes can read it without casts.
/// </summary>
internal abstract class TriangleSource<TMesh> : TriangleSource
    where TMesh : Collidable
{
    public TMesh Mesh { get; private set; } = null!;

    public sealed override Collidable Collidable => Mesh;

    public sealed override (TBody Body, Collidable Mesh) Bind<TBody>(
        BroadPhaseEntry a,
        BroadPhaseEntry b,
        string error = EitherOrder.WrongPairTypes
    )
    {
        // The given order wins if it fits. With two mobile meshes, the first is therefore the body
        // and the second the mesh.
        EitherOrder.Bind(a, b, out TBody body, out TMesh mesh, error);
        return (body, Mesh = mesh);
    }

    public sealed override void Unbind() => Mesh = null!;
}

internal sealed class StaticMeshTriangles : TriangleSource<StaticMesh>
{
    public override TriangleSidedness Sidedness => Mesh.Sidedness;

    public override bool ImproveBoundaryBehavior => Mesh.ImproveBoundaryBehavior;

    public override AffineTransform StoredToWorld => Mesh.WorldTransform;

    /// <summary>
    /// The tree is in world space here, so the body's world box is used as it is, and dt plays no
    /// part.
    /// </summary>
    public override void FindTriangles(EntityCollidable body, Fix64 dt, RawList<int> triangles) =>
        Mesh.Mesh.Tree.GetOverlaps(body.boundingBox, triangles);

    public override TriangleIndices LoadStored(int triangle, TriangleShape target) =>
        LoadStored(Mesh.Mesh.Data, triangle, target);

    /// <summary>
    /// Needs no further transform, because the static mesh's data already yields world-space
    /// triangles.
    /// </summary>
    public override void LoadWorld(int triangle, TriangleShape target) =>
        Mesh.Mesh.Data.GetTriangle(triangle, out target.vA, out target.vB, out target.vC);
}

/// <summary>
/// The triangle mesh belongs to the shape and knows nothing of the instance's transform. Searches
/// therefore take the body's box into the shape's space, and LoadWorld brings the vertices out of
/// it.
/// </summary>
internal sealed class InstancedMeshTriangles : TriangleSource<InstancedMesh>
{
    public override TriangleSidedness Sidedness => Mesh.Sidedness;

    public override bool ImproveBoundaryBehavior => Mesh.ImproveBoundaryBehavior;

    public override AffineTransform StoredToWorld => Mesh.worldTransform;

    public override void FindTriangles(EntityCollidable body, Fix64 dt, RawList<int> triangles) =>
        Mesh.Shape.TriangleMesh.Tree.GetOverlaps(
            GetSweptLocalBox(body, ref Mesh.worldTransform, VelocityOf(body), dt),
            triangles
        );

    public override TriangleIndices LoadStored(int triangle, TriangleShape target) =>
        LoadStored(Mesh.Shape.TriangleMesh.Data, triangle, target);

    public override void LoadWorld(int triangle, TriangleShape target)
    {
        Mesh.Shape.TriangleMesh.Data.GetTriangle(triangle, out target.vA, out target.vB, out target.vC);
        Transform(target, ref Mesh.worldTransform);
    }
}

internal sealed class TerrainTriangles : TriangleSource<Terrain>
{
    public override TriangleSidedness Sidedness => Mesh.sidedness;

    public override TriangleSidedness QuerySidedness => Mesh.sidedness;

    public override bool ImproveBoundaryBehavior => Mesh.ImproveBoundaryBehavior;

    public override AffineTransform StoredToWorld => Mesh.worldTransform;

    public override void FindTriangles(EntityCollidable body, Fix64 dt, RawList<int> triangles) =>
        Mesh.Shape.GetOverlaps(GetSweptLocalBox(body, ref Mesh.worldTransform, VelocityOf(body), dt), ref triangles);

    /// <summary>
    /// The terrain computes its triangles from a grid of heights. Each corner's column and row are
    /// folded into one number, so that neighbouring triangles name a common vertex alike, as they
    /// would with an index buffer.
    /// </summary>
    public override TriangleIndices LoadStored(int triangle, TriangleShape target)
    {
        var shape = Mesh.Shape;
        shape.GetLocalIndices(triangle, out var a, out var b, out var c);
        shape.GetLocalPosition(a.ColumnIndex, a.RowIndex, out target.vA);
        shape.GetLocalPosition(b.ColumnIndex, b.RowIndex, out target.vB);
        shape.GetLocalPosition(c.ColumnIndex, c.RowIndex, out target.vC);
        // The first dimension of the heights runs along the columns.
        int width = shape.Heights.GetLength(0);
        return new(a.ToSequentialIndex(width), b.ToSequentialIndex(width), c.ToSequentialIndex(width));
    }

    public override void LoadWorld(int triangle, TriangleShape target) =>
        Mesh.Shape.GetTriangle(triangle, ref Mesh.worldTransform, out target.vA, out target.vB, out target.vC);
}

internal sealed class MobileMeshTriangles : TriangleSource<MobileMeshCollidable>
{
    public override TriangleSidedness Sidedness => Mesh.Shape.Sidedness;

    public override bool ImproveBoundaryBehavior => Mesh.ImproveBoundaryBehavior;

    /// <summary>
    /// The mesh moves, so contacts are pinned to its current pose and not to the world.
    /// </summary>
    public override RigidTransform ContactFrame => Mesh.worldTransform;

    public override AffineTransform StoredToWorld
    {
        get
        {
            // Stored vertices pass through two transforms: the data's own, which may scale, and
            // then the body's pose. With a data scale of 2 and the body at x = 5, a stored x of 1
            // ends at 7. The cast requires transformable mesh data.
            var storedToMesh = ((TransformableMeshData)Mesh.Shape.TriangleMesh.Data).WorldTransform;
            AffineTransform.CreateFromRigidTransform(ref Mesh.worldTransform, out var meshToWorld);
            AffineTransform.Multiply(ref storedToMesh, ref meshToWorld, out var storedToWorld);
            return storedToWorld;
        }
    }

    public override void FindTriangles(EntityCollidable body, Fix64 dt, RawList<int> triangles)
    {
        AffineTransform.CreateFromRigidTransform(ref Mesh.worldTransform, out var space);
        // Only relative motion matters: a body at 5 and a mesh at 3 along the same axis sweep by
        // 2, and two that move together do not sweep at all.
        var velocity = VelocityOf(body) - VelocityOf(Mesh);
        // The pose is rigid, so the transpose undoes its rotation without a full inverse.
        Matrix3x3.TransformTranspose(ref velocity, ref space.LinearTransform, out var localVelocity);
        // A convex takes the sweep in mesh space. A mobile mesh takes the world velocity, which
        // its shape converts itself.
        var box = body is ConvexCollidable convex
            ? GetSweptLocalBox(convex, ref space, localVelocity * dt)
            : GetSweptLocalBox(body, ref space, velocity, dt);
        Mesh.Shape.TriangleMesh.Tree.GetOverlaps(box, triangles);
    }

    public override TriangleIndices LoadStored(int triangle, TriangleShape target) =>
        LoadStored(Mesh.Shape.TriangleMesh.Data, triangle, target);

    public override void LoadWorld(int triangle, TriangleShape target)
    {
        Mesh.Shape.TriangleMesh.Data.GetTriangle(triangle, out target.vA, out target.vB, out target.vC);
        // GetTriangle has already applied the data's own transform, so only the pose remains.
        // Vertices from LoadStored lack both and need StoredToWorld.
        Transform(target, ref Mesh.worldTransform);
    }
}
