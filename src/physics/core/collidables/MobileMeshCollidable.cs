namespace Kelvane.Physics.Core.Collidables;

/// <summary>A triangle mesh carried by an entity.</summary>
public class MobileMeshCollidable(MobileMeshShape shape) : EntityCollidable(shape)
{
    internal bool improveBoundaryBehavior = true;

    public new MobileMeshShape Shape => (MobileMeshShape)base.shape;

    /// <summary>
    /// Whether contacts on inner edges are corrected, so that bodies slide across them without bumps.
    /// </summary>
    public bool ImproveBoundaryBehavior
    {
        get => improveBoundaryBehavior;
        set => improveBoundaryBehavior = value;
    }

    /// <summary>A ray that starts inside a solid mesh gives T = 0 and a zero normal.</summary>
    public override bool RayCast(FixRay ray, Fix64 maximumLength, out RayHit rayHit)
    {
        if (Shape.solidity != MobileMeshSolidity.Solid)
            return RayCast(ray, maximumLength, Shape.Sidedness, out rayHit);

        var local = ToLocal(ray, out var orientation);
        if (Shape.IsLocalRayOriginInMesh(ref local, out rayHit))
        {
            rayHit = new RayHit { Location = ray.Position, Tag = Shape.Tag };
            return true;
        }

        // The winding of a solid mesh points inward, and the inside test reports it as it is.
        if (WideFix.Dot(rayHit.Normal, local.Direction) > F64.C0)
            rayHit.Normal = -rayHit.Normal;
        return rayHit.T < maximumLength && ToWorld(ray, orientation, ref rayHit);
    }

    /// <summary>Casts against the given side of the triangles, whatever the mesh's solidity.</summary>
    public bool RayCast(FixRay ray, Fix64 maximumLength, TriangleSidedness sidedness, out RayHit rayHit) =>
        Shape.TriangleMesh.RayCast(ToLocal(ray, out var orientation), maximumLength, sidedness, out rayHit)
        && ToWorld(ray, orientation, ref rayHit);

    /// <summary>A cast that starts inside a solid mesh gives T = 0 and a zero normal.</summary>
    public override bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        out RayHit hit
    )
    {
        if (Shape.solidity == MobileMeshSolidity.Solid)
        {
            var probe = ToLocal(new FixRay(startingTransform.Position, default), out _) with
            {
                Direction = FixVector3.Up,
            };
            if (Shape.IsLocalRayOriginInMesh(ref probe, out _))
            {
                hit = new RayHit { Location = startingTransform.Position, Tag = castShape.Tag };
                return true;
            }
        }
        var transform = AffineTransform.CreateFromRigidTransform(worldTransform);
        return MeshSweep.Cast(Shape.TriangleMesh, transform, castShape, ref startingTransform, ref sweep, out hit);
    }

    protected internal override void UpdateBoundingBoxInternal(Fix64 dt)
    {
        Shape.GetBoundingBox(ref worldTransform, out boundingBox);
        ExpandBoundingBox(ref boundingBox, dt);
    }

    private static bool ToWorld(in FixRay ray, in Matrix3x3 orientation, ref RayHit hit)
    {
        hit.Location = ray.Position + ray.Direction * hit.T;
        hit.Normal = Matrix3x3.Transform(hit.Normal, orientation);
        return true;
    }

    private FixRay ToLocal(in FixRay ray, out Matrix3x3 orientation)
    {
        orientation = Matrix3x3.CreateFromQuaternion(worldTransform.rotation);
        return new FixRay(
            Matrix3x3.TransformTranspose(ray.Position - worldTransform.Position, orientation),
            Matrix3x3.TransformTranspose(ray.Direction, orientation)
        );
    }
}
