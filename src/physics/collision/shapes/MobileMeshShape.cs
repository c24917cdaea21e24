namespace Kelvane.Physics.Collision.Shapes;

/// <summary>Which faces of a mobile mesh collide, or that its inside does too.</summary>
public enum MobileMeshSolidity
{
    DoubleSided,
    Clockwise,
    Counterclockwise,
    Solid,
}

/// <summary>A triangle mesh that an entity can carry, centred on its centre of volume or, when open, of area.</summary>
public class MobileMeshShape : EntityShape
{
    /// <summary>Hits closer together than this along a ray count as one crossing of the surface.</summary>
    public static Fix64 MeshHitUniquenessThreshold = F64.C1em5;

    internal readonly RawList<FixVector3> hullVertices = new();
    internal Fix64 meshCollisionMargin = CollisionDetectionSettings.DefaultMargin;
    internal MobileMeshSolidity solidity;

    public MobileMeshShape(
        FixVector3[] vertices,
        int[] indices,
        AffineTransform localTransform,
        MobileMeshSolidity solidity
    )
        : this(vertices, indices, localTransform, solidity, out _) { }

    /// <summary>Also returns the centre that was subtracted from the transformed vertices.</summary>
    public MobileMeshShape(
        FixVector3[] vertices,
        int[] indices,
        AffineTransform localTransform,
        MobileMeshSolidity solidity,
        out FixVector3 center
    )
    {
        this.solidity = solidity;
        var data = new TransformableMeshData(vertices, indices, localTransform);
        SizeLimits.RequireEdges(vertices, indices, localTransform, nameof(vertices), nameof(localTransform));
        var distribution = ComputeVolumeDistribution(data);
        center = distribution.Center;
        data.worldTransform.Translation -= center;
        TriangleMesh = new TriangleMesh(data);
        Volume = distribution.Volume;
        volumeDistribution = distribution.VolumeDistribution;
        ComputeSolidSidedness();
        UpdateSurfaceVertices();
    }

    /// <summary>Takes what an earlier construction worked out.</summary>
    public MobileMeshShape(
        TransformableMeshData meshData,
        IList<FixVector3> hullVertices,
        MobileMeshSolidity solidity,
        TriangleSidedness sidednessWhenSolid,
        Fix64 collisionMargin,
        EntityShapeVolumeDescription volumeDescription
    )
    {
        TriangleMesh = new TriangleMesh(meshData);
        foreach (var vertex in hullVertices)
            this.hullVertices.Add(vertex);
        this.solidity = solidity;
        SidednessWhenSolid = sidednessWhenSolid;
        meshCollisionMargin = collisionMargin;
        UpdateEntityShapeVolume(volumeDescription);
    }

    /// <summary>The margin around each triangle.</summary>
    public Fix64 MeshCollisionMargin
    {
        get => meshCollisionMargin;
        set =>
            Change(
                ref meshCollisionMargin,
                value >= F64.C0 ? value : throw new ArgumentException("Mesh margin must be nonnegative.")
            );
    }

    /// <summary>The triangles, in the shape's frame.</summary>
    public TriangleMesh TriangleMesh { get; }

    /// <summary>The map from the stored vertices to the shape's frame.</summary>
    public AffineTransform Transform => ((TransformableMeshData)TriangleMesh.Data).worldTransform;

    /// <summary>Points whose hull holds the mesh. Bounding boxes are made from them.</summary>
    public RawList<FixVector3> HullVertices => hullVertices;

    public MobileMeshSolidity Solidity => solidity;

    /// <summary>The winding of the faces as seen from outside a solid mesh.</summary>
    public TriangleSidedness SidednessWhenSolid { get; set; }

    /// <summary>Which faces collide. Setting it leaves a solid mesh solid, and raises no event.</summary>
    public TriangleSidedness Sidedness
    {
        // The two enumerations give their common names the same values.
        get => solidity == MobileMeshSolidity.Solid ? SidednessWhenSolid : (TriangleSidedness)solidity;
        set
        {
            if (solidity == MobileMeshSolidity.Solid)
                SidednessWhenSolid = value;
            else
                solidity = (MobileMeshSolidity)value;
        }
    }

    /// <summary>Whether the first face along a local ray is seen from inside. The hit is that face's.</summary>
    public bool IsLocalRayOriginInMesh(ref FixRay ray, out RayHit hit)
    {
        var candidates = CommonResources.GetIntList();
        bool isHit = TriangleMesh.FindNearestFace(ray, candidates, out hit, out bool clockwise);
        CommonResources.GiveBack(candidates);
        return isHit
            && SidednessWhenSolid == (clockwise ? TriangleSidedness.Counterclockwise : TriangleSidedness.Clockwise);
    }

    /// <summary>Appends a hit to a list unless the list holds one at the same distance.</summary>
    public bool IsHitUnique(RawList<RayHit> hits, ref RayHit hit)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            if (Fix64.Abs(hits.Elements[i].T - hit.T) < MeshHitUniquenessThreshold)
                return false;
        }
        hits.Add(hit);
        return true;
    }

    public override EntityCollidable GetCollidableInstance() => new MobileMeshCollidable(this);

    /// <summary>The box of the mesh and its margin under a linear map, relative to the shape's position.</summary>
    public void GetBoundingBox(ref Matrix3x3 o, out BoundingBox boundingBox)
    {
        GetWorldAxes(o, out var x, out var y, out var z);
        FindExtremes(x, out var minX, out var maxX);
        FindExtremes(y, out var minY, out var maxY);
        FindExtremes(z, out var minZ, out var maxZ);
        TransformLocalExtremePoints(ref minX, ref minY, ref minZ, ref o, out boundingBox.Min);
        TransformLocalExtremePoints(ref maxX, ref maxY, ref maxZ, ref o, out boundingBox.Max);
    }

    public override void GetBoundingBox(ref RigidTransform shapeTransform, out BoundingBox boundingBox) =>
        boundingBox = BoundsUnder(AffineTransform.CreateFromRigidTransform(shapeTransform));

    /// <summary>The mesh's box in the space that <paramref name="spaceTransform"/> places in the world.</summary>
    public void GetLocalBoundingBox(
        ref RigidTransform shapeTransform,
        ref AffineTransform spaceTransform,
        out BoundingBox boundingBox
    ) => boundingBox = BoundsUnder(IntoSpace(ref shapeTransform, ref spaceTransform, out _));

    /// <summary>The box, in another space, that holds the mesh all along a world sweep.</summary>
    public void GetSweptLocalBoundingBox(
        ref RigidTransform shapeTransform,
        ref AffineTransform spaceTransform,
        ref FixVector3 sweep,
        out BoundingBox boundingBox
    )
    {
        boundingBox = BoundsUnder(IntoSpace(ref shapeTransform, ref spaceTransform, out var toSpace));
        Matrix3x3.Transform(ref sweep, ref toSpace, out var motion);
        Toolbox.ExpandBoundingBox(ref boundingBox, ref motion);
    }

    /// <summary>The distribution of a mesh, taken as a solid or as a surface by this shape's solidity.</summary>
    public ShapeDistributionInformation ComputeVolumeDistribution(TransformableMeshData data) =>
        solidity == MobileMeshSolidity.Solid ? SolidDistribution(data) : SurfaceDistribution(data);

    /// <summary>
    /// Measures <see cref="SidednessWhenSolid"/> with a ray from the centre through the middle triangle.
    /// </summary>
    public void ComputeSolidSidedness()
    {
        var data = TriangleMesh.Data;
        data.GetTriangle(data.indices.Length / 6 * 3, out var a, out var b, out var c);
        SidednessWhenSolid = ComputeSolidSidednessHelper(
            new FixRay(default, FixVector3.Normalize((a + b + c) / F64.C3))
        );
    }

    /// <summary>The winding of the outer faces, judged along one local ray.</summary>
    public TriangleSidedness ComputeSolidSidednessHelper(FixRay ray)
    {
        var candidates = CommonResources.GetIntList();
        var sidedness = TriangleMesh.Tree.GetOverlaps(ray, candidates)
            ? OuterWinding(ray, candidates)
            : TriangleSidedness.DoubleSided;
        CommonResources.GiveBack(candidates);
        return sidedness;
    }

    /// <summary>Finds <see cref="HullVertices"/>: the hull of a solid, the corners of a box around a surface.</summary>
    public void UpdateSurfaceVertices()
    {
        var data = TriangleMesh.Data;
        hullVertices.Clear();
        if (Volume > F64.C0)
        {
            ConvexHullHelper.GetConvexHull(data.vertices, hullVertices);
            for (int i = 0; i < hullVertices.Count; i++)
                hullVertices[i] = AffineTransform.Transform(hullVertices[i], Transform);
            return;
        }

        BoundingBox box = default;
        for (int i = 0; i < data.vertices.Length; i++)
        {
            data.GetVertexPosition(i, out var vertex);
            PointCloud.Include(ref box, vertex);
        }
        var (min, max) = (box.Min, box.Max);
        hullVertices.Add(min);
        hullVertices.Add(max);
        hullVertices.Add(min with { z = max.z });
        hullVertices.Add(min with { y = max.y });
        hullVertices.Add(min with { x = max.x });
        hullVertices.Add(max with { x = min.x });
        hullVertices.Add(max with { z = min.z });
        hullVertices.Add(max with { y = min.y });
    }

    private static ShapeDistributionInformation SolidDistribution(TransformableMeshData data)
    {
        var points = CommonResources.GetVectorList();
        for (int i = 0; i < data.vertices.Length; i++)
        {
            data.GetVertexPosition(i, out var point);
            points.Add(point);
        }
        ShapeDistributionInformation result;
        InertiaHelper.ComputeShapeDistribution(
            points,
            data.indices,
            out result.Center,
            out result.Volume,
            out result.VolumeDistribution
        );
        CommonResources.GiveBack(points);
        return result.Volume > F64.C0 ? result : throw new ArgumentException("A solid mesh must have volume.");
    }

    /// <summary>
    /// Puts a third of each triangle's weight at each of its vertices, and halves the resulting tensor.
    /// </summary>
    private static ShapeDistributionInformation SurfaceDistribution(TransformableMeshData data)
    {
        PointSum centers = default;
        TensorSum moments = default;
        WideFix totalWeight = default;
        for (int i = 0; i < data.indices.Length; i += 3)
        {
            data.GetTriangle(i, out var a, out var b, out var c);
            var weight = SafeCross.Length(b - a, c - a);
            totalWeight += weight;
            var perVertex = weight * F64.OneThird;
            centers.Add(a + b + c, perVertex);
            moments.AddPoint(a, perVertex);
            moments.AddPoint(b, perVertex);
            moments.AddPoint(c, perVertex);
        }
        var center = centers.Mean(totalWeight);
        return new ShapeDistributionInformation
        {
            Center = center,
            VolumeDistribution = InertiaHelper.MovedToCenter(moments.Mean(totalWeight * F64.C2), F64.C0p5, center),
        };
    }

    /// <summary>
    /// From outside, the first face crossed is seen from the front; from inside, the last from the back.
    /// </summary>
    private TriangleSidedness OuterWinding(FixRay ray, RawList<int> candidates)
    {
        var data = TriangleMesh.Data;
        var hits = CommonResources.GetRayHitList();
        var (nearestT, nearest) = (Fix64.MaxValue, 0);
        var (farthestT, farthest) = (-F64.C1, 0);
        for (int i = 0; i < candidates.Count; i++)
        {
            int triangle = candidates[i];
            if (
                !data.RayTest(triangle, ref ray, Fix64.MaxValue, TriangleSidedness.DoubleSided, out var hit)
                || !IsHitUnique(hits, ref hit)
            )
            {
                continue;
            }
            if (hit.T < nearestT)
                (nearestT, nearest) = (hit.T, triangle);
            if (hit.T > farthestT)
                (farthestT, farthest) = (hit.T, triangle);
        }
        bool startsInside = hits.Count % 2 == 1;
        CommonResources.GiveBack(hits);

        data.GetTriangle(startsInside ? farthest : nearest, out var a, out var b, out var c);
        bool facesOrigin = FixVector3.Dot(SafeCross.Direction(a - b, a - c), ray.Direction) < F64.C0;
        return facesOrigin == startsInside ? TriangleSidedness.Counterclockwise : TriangleSidedness.Clockwise;
    }

    private void FindExtremes(FixVector3 axis, out FixVector3 low, out FixVector3 high)
    {
        PointCloud.FindExtremes(hullVertices.Elements.AsSpan(0, hullVertices.Count), axis, out low, out high);
        var margin = axis * (meshCollisionMargin / Fix64.Sqrt(axis.Length()));
        low -= margin;
        high += margin;
    }

    private BoundingBox BoundsUnder(AffineTransform map)
    {
        GetBoundingBox(ref map.LinearTransform, out var box);
        return Placed(map.Translation, box.Min, box.Max, F64.C0);
    }
}
