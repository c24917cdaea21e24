/*
 * Tests a mobile mesh against a detector volume one triangle at a time. A triangle that meets the
 * surface settles the answer at once; otherwise the triangle's centre is tested for containment.
 * If the whole mesh surface lies outside, a solid mesh may still enclose the volume, which is
 * checked last.
 */
namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A detector volume and a mobile mesh, triangle by triangle.</summary>
public sealed class DetectorVolumeMobileMeshPairHandler : DetectorVolumePairHandler
{
    /// <summary>
    /// Overwritten for each triangle, so one handler must not be updated from two threads at once.
    /// </summary>
    private readonly TriangleShape mobileTriangle = new();
    private readonly RawList<int> overlaps = new(8);

    protected override EntityCollidable Accept(BroadPhaseEntry entry) =>
        entry as MobileMeshCollidable ?? throw new ArgumentException("Invalid types used to initialize pair handler.");

    protected override void UpdateContainment(Fix64 dt)
    {
        var mesh = (MobileMeshCollidable)Collidable;
        var data = mesh.Shape.TriangleMesh.Data;
        mobileTriangle.collisionMargin = mesh.Shape.MeshCollisionMargin;
        (Touching, Containing) = (false, true);
        // A triangle inside and another outside give Touching without Containing in whichever
        // order they come, and the loop stops there.
        for (int i = 0; i < data.Indices.Length && !IsPartlyInside; i += 3)
        {
            data.GetTriangle(i, out mobileTriangle.vA, out mobileTriangle.vB, out mobileTriangle.vC);
            // The vertices must be in world space before Recenter, whose transform the box,
            // surface and containment tests below then use.
            TriangleSource.Transform(mobileTriangle, ref mesh.worldTransform);
            var transform = mobileTriangle.Recenter();
            mobileTriangle.GetBoundingBox(ref transform, out var box);
            if (MeetsSurface(mobileTriangle, ref transform, box, overlaps))
                (Touching, Containing) = (true, false);
            else if (DetectorVolume.IsPointContained(ref transform.Position, overlaps))
                Touching = true;
            else
                Containing = false;
        }

        if (!Touching && !Containing && mesh.Shape.Solidity == MobileMeshSolidity.Solid)
            Touching = HoldsVolume(mesh);
    }

    // The surfaces do not meet, so one vertex speaks for the whole volume.
    private bool HoldsVolume(MobileMeshCollidable mesh)
    {
        DetectorVolume.TriangleMesh.Data.GetVertexPosition(0, out var vertex);
        // The volume's vertices are in world space, but the mesh is tested in its own, so the
        // point is taken back through the mesh's transform.
        RigidTransform.TransformByInverse(ref vertex, ref mesh.worldTransform, out var local);
        var ray = new FixRay(local, Toolbox.UpVector);
        return mesh.Shape.IsLocalRayOriginInMesh(ref ray, out _);
    }
}
