/*
 * Finds where a moving convex shape first meets a set of triangles. Each Cast overload boxes the
 * sweep in the space where its triangles are stored, and wraps the mesh or terrain in a struct
 * that looks up candidates by that box and yields their corners in world space. Sweep then tests
 * the candidates in turn with MPRToolbox and keeps the earliest hit.
 */
namespace Kelvane.Physics.Core.Collidables;

/// <summary>The convex cast that all collidables made of triangles share.</summary>
internal static class MeshSweep
{
    private interface ITriangles
    {
        void FindCandidates(BoundingBox box, RawList<int> candidates);

        void GetWorldTriangle(int index, out FixVector3 a, out FixVector3 b, out FixVector3 c);
    }

    /// <summary>Casts against a mesh whose data is in world space.</summary>
    public static bool Cast(
        TriangleMesh mesh,
        ConvexShape castShape,
        ref RigidTransform start,
        ref FixVector3 sweep,
        out RayHit hit
    )
    {
        castShape.GetSweptBoundingBox(ref start, ref sweep, out var box);
        return Sweep(new MeshTriangles(mesh, null), box, castShape, ref start, ref sweep, out hit);
    }

    /// <summary>Casts against a mesh that a transform places in the world.</summary>
    public static bool Cast(
        TriangleMesh mesh,
        AffineTransform transform,
        ConvexShape castShape,
        ref RigidTransform start,
        ref FixVector3 sweep,
        out RayHit hit
    )
    {
        // The tree holds untransformed triangles, so the box must be in the mesh's space; start
        // and sweep stay in world space for the exact test.
        castShape.GetSweptLocalBoundingBox(ref start, ref transform, ref sweep, out var box);
        return Sweep(new MeshTriangles(mesh, transform), box, castShape, ref start, ref sweep, out hit);
    }

    public static bool Cast(
        Terrain terrain,
        ConvexShape castShape,
        ref RigidTransform start,
        ref FixVector3 sweep,
        out RayHit hit
    )
    {
        castShape.GetSweptLocalBoundingBox(ref start, ref terrain.worldTransform, ref sweep, out var box);
        return Sweep(new TerrainTriangles(terrain), box, castShape, ref start, ref sweep, out hit);
    }

    /// <summary>
    /// The struct constraint lets the calls on triangles run without boxing.
    /// </summary>
    private static bool Sweep<TTriangles>(
        TTriangles triangles,
        BoundingBox box,
        ConvexShape castShape,
        ref RigidTransform start,
        ref FixVector3 sweep,
        out RayHit hit
    )
        where TTriangles : struct, ITriangles
    {
        var candidates = CommonResources.GetIntList();
        triangles.FindCandidates(box, candidates);
        // After a miss T is MaxValue if there were candidates and zero if there were none, so
        // callers must go by the return value.
        hit = new RayHit { Tag = castShape.Tag, T = candidates.Count > 0 ? Fix64.MaxValue : F64.C0 };

        bool any = false;
        FixVector3 still = default;
        var triangle = PhysicsThreadResources.GetTriangle();
        for (int i = 0; i < candidates.Count; i++)
        {
            triangles.GetWorldTriangle(candidates.Elements[i], out var a, out var b, out var c);
            // Corners are stored relative to the center and the pose adds it back: (0,0,0),
            // (3,0,0), (0,3,0) give center (1,1,0) and a first corner of (-1,-1,0).
            var center = (a + b + c) * F64.OneThird;
            (triangle.vA, triangle.vB, triangle.vC) = (a - center, b - center, c - center);
            // The pooled triangle is refilled for each candidate, so its radius has to follow the
            // new corners.
            triangle.maximumRadius = TriangleShape.CoreRadius(triangle.vA, triangle.vB, triangle.vC);
            var pose = new RigidTransform(center);
            // The strict comparison keeps the earlier candidate on a tie: hits at 0.6, 0.3 and 0.3
            // leave the second.
            if (
                MPRToolbox.Sweep(castShape, triangle, ref sweep, ref still, ref start, ref pose, out var candidate)
                && candidate.T < hit.T
            )
            {
                (hit, any) = (candidate, true);
            }
        }
        PhysicsThreadResources.GiveBack(triangle);
        CommonResources.GiveBack(candidates);
        return any;
    }

    private readonly struct MeshTriangles(TriangleMesh mesh, AffineTransform? transform) : ITriangles
    {
        public void FindCandidates(BoundingBox box, RawList<int> candidates) => mesh.Tree.GetOverlaps(box, candidates);

        public void GetWorldTriangle(int index, out FixVector3 a, out FixVector3 b, out FixVector3 c)
        {
            mesh.Data.GetTriangle(index, out a, out b, out c);
            // A null transform means that the stored corners are already in world space.
            if (transform is not { } toWorld)
                return;
            AffineTransform.Transform(ref a, ref toWorld, out a);
            AffineTransform.Transform(ref b, ref toWorld, out b);
            AffineTransform.Transform(ref c, ref toWorld, out c);
        }
    }

    private readonly struct TerrainTriangles(Terrain terrain) : ITriangles
    {
        public void FindCandidates(BoundingBox box, RawList<int> candidates) =>
            terrain.Shape.GetOverlaps(box, ref candidates);

        /// <summary>
        /// The terrain applies its own transform here, so these corners also arrive in world space.
        /// </summary>
        public void GetWorldTriangle(int index, out FixVector3 a, out FixVector3 b, out FixVector3 c) =>
            terrain.Shape.GetTriangle(index, ref terrain.worldTransform, out a, out b, out c);
    }
}
