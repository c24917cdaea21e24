namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>The contacts of a convex with a mobile mesh. A convex inside a solid mesh is pushed out.</summary>
public abstract class MobileMeshContactManifold : TriangleMeshConvexContactManifold
{
    /// <summary>How many contacts the enclosing mesh-against-mesh pair has already.</summary>
    internal int parentContactCount;
    private Fix64 previousDepth;

    /// <summary>Where the convex last came out of the mesh, in the mesh's frame; null if it never has.</summary>
    private FixVector3? lastValidConvexPosition;

    private protected MobileMeshContactManifold(TriangleTesterPool testers)
        : base(new MobileMeshTriangles(), testers) { }

    public sealed override void CleanUp()
    {
        parentContactCount = 0;
        previousDepth = default;
        lastValidConvexPosition = null;
        base.CleanUp();
    }

    private protected sealed override void ProcessCandidates(ref QuickList<ContactData> candidates)
    {
        var mesh = ((MobileMeshTriangles)source).Mesh;
        if (candidates.Count > 0 || parentContactCount > 0 || mesh.Shape.Solidity != MobileMeshSolidity.Solid)
            return;
        Matrix3x3.CreateFromQuaternion(ref mesh.worldTransform.rotation, out var orientation);
        var offset = convex.worldTransform.Position - mesh.worldTransform.Position;
        Matrix3x3.TransformTranspose(ref offset, ref orientation, out var center);

        var ray = new FixRay(center, GetWayOut(center));
        if (!mesh.Shape.IsLocalRayOriginInMesh(ref ray, out var hit))
        {
            if (previousDepth > F64.C0)
                lastValidConvexPosition = center;
            previousDepth = default;
            return;
        }

        var normal = FixVector3.Normalize(SafeCross.Reduce(hit.Normal));
        previousDepth = -FixVector3.Dot(ray.Direction, normal) * hit.T + convex.Shape.MinimumRadius;
        var contact = new ContactData(center, normal, previousDepth, DeepContactId);
        ToWorld(ref contact, orientation, mesh.worldTransform.Position);
        if (!TryRenewDeepContact(contact, center) && contacts.Count == 0)
            Add(ref contact);
    }

    private FixVector3 GetWayOut(FixVector3 center)
    {
        // Without a known way out the convex heads away from the mesh's centre. Heading for it would trap it there.
        var direction = lastValidConvexPosition - center ?? center;
        if (direction.LengthSquared() < Toolbox.Epsilon)
            direction = center;
        return direction.LengthSquared() < Toolbox.Epsilon ? Toolbox.UpVector : FixVector3.Normalize(direction);
    }
}

/// <summary>Any convex on a mobile mesh.</summary>
public sealed class MobileMeshConvexContactManifold()
    : MobileMeshContactManifold(TriangleTesterPool.Private<TriangleConvexPairTester>());

/// <summary>A sphere on a mobile mesh.</summary>
public sealed class MobileMeshSphereContactManifold()
    : MobileMeshContactManifold(TriangleTesterPool.Private<TriangleSpherePairTester>());

/// <summary>A triangle on a mobile mesh.</summary>
public sealed class MobileMeshTriangleContactManifold()
    : MobileMeshContactManifold(TriangleTesterPool.Private<TriangleTrianglePairTester>());
