namespace Kelvane.Physics.Core.Volumes;

/// <summary>Water below a surface of triangles. It lifts, damps and carries along the dynamic bodies in it.</summary>
/// <remarks>A body counts as in the water when its centre lies over or under one of the triangles.</remarks>
public class FluidVolume : Updateable, IDuringForcesUpdateable, ICollisionRulesOwner, ISpaceLooperUser
{
    private const int ParallelThreshold = 30;

    private readonly RawList<BroadPhaseEntry> broadPhaseEntries = new();
    private readonly Action<int> analyzeEntry;

    // The frame in which the surface is the plane y = 0, with the water below it.
    private RigidTransform surfaceTransform;
    private List<FixVector3[]> surfaceTriangles;
    private FixVector3 upVector;
    private FixVector3 flowDirection;
    private Fix64 maxDepth;
    private Fix64 dt;

    public FluidVolume(
        FixVector3 upVector,
        Fix64 gravity,
        List<FixVector3[]> surfaceTriangles,
        Fix64 depth,
        Fix64 fluidDensity,
        Fix64 linearDamping,
        Fix64 angularDamping
    )
    {
        analyzeEntry = AnalyzeEntry;
        this.surfaceTriangles = surfaceTriangles;
        Gravity = gravity;
        maxDepth = depth;
        Density = fluidDensity;
        LinearDamping = linearDamping;
        AngularDamping = angularDamping;
        UpVector = upVector;
    }

    /// <summary>Stored normalised.</summary>
    public FixVector3 UpVector
    {
        get => upVector;
        set => Reshape(surfaceTriangles, FixVector3.Normalize(value), maxDepth);
    }

    /// <summary>How far the water reaches below the surface.</summary>
    public Fix64 MaxDepth
    {
        get => maxDepth;
        set => Reshape(surfaceTriangles, upVector, value);
    }

    /// <summary>Three vertices each. The surface is the plane through the first vertex, across the up vector.</summary>
    public List<FixVector3[]> SurfaceTriangles
    {
        get => surfaceTriangles;
        set => Reshape(value, upVector, maxDepth);
    }

    public BoundingBox BoundingBox { get; private set; }

    /// <summary>Gravity along the up vector, so normally negative.</summary>
    public Fix64 Gravity { get; set; }

    public Fix64 Density { get; set; }

    /// <summary>Divides the buoyancy of single entities, as if they were that much denser.</summary>
    public Dictionary<Entity, Fix64> DensityMultipliers { get; set; } = [];

    /// <summary>The columns along each side of the grid that measures a body crossing the surface.</summary>
    public int SamplePointsPerDimension { get; set; } = 8;

    /// <summary>The damping of a body wholly under water. It acts in the following step.</summary>
    public Fix64 LinearDamping { get; set; }

    /// <inheritdoc cref="LinearDamping"/>
    public Fix64 AngularDamping { get; set; }

    /// <summary>The direction of the current, stored normalised; or zero.</summary>
    public FixVector3 FlowDirection
    {
        get => flowDirection;
        set => flowDirection = value.Length() > F64.C0 ? FixVector3.Normalize(value) : default;
    }

    /// <summary>The greatest force of the current; 0 turns it off.</summary>
    public Fix64 FlowForce { get; set; }

    /// <summary>The speed along the current at which it stops pushing.</summary>
    public Fix64 MaxFlowSpeed { get; set; }

    /// <summary>Taken from the space on addition.</summary>
    public IQueryAccelerator? QueryAccelerator { get; set; }

    /// <summary>The space's looper, taken on addition and again whenever the space's changes.</summary>
    public IParallelLooper? ParallelLooper { get; set; }

    /// <summary>Bodies whose rule with the volume is stricter than normal are left alone.</summary>
    public CollisionRules CollisionRules { get; set; } = new();

    /// <summary>Recomputes the box and the surface frame, as is needed after editing the triangles in place.</summary>
    public void RecalculateBoundingBox() => Reshape(surfaceTriangles, upVector, maxDepth);

    public override void OnAdditionToSpace(Space newSpace)
    {
        ParallelLooper = newSpace.ParallelLooper;
        QueryAccelerator = newSpace.BroadPhase.QueryAccelerator;
    }

    public override void OnRemovalFromSpace(Space oldSpace)
    {
        ParallelLooper = null;
        QueryAccelerator = null;
    }

    public void Update(Fix64 dt)
    {
        if (QueryAccelerator is null)
            throw new InvalidOperationException("A fluid volume needs a broad phase with a query accelerator.");
        QueryAccelerator.GetEntries(BoundingBox, broadPhaseEntries);
        this.dt = dt;
        if (broadPhaseEntries.Count > ParallelThreshold && ParallelLooper is { ThreadCount: > 1 } looper)
        {
            looper.ForLoop(0, broadPhaseEntries.Count, analyzeEntry);
        }
        else
        {
            for (int i = 0; i < broadPhaseEntries.Count; i++)
                AnalyzeEntry(i);
        }
        broadPhaseEntries.Clear();
    }

    private void Reshape(List<FixVector3[]> triangles, FixVector3 up, Fix64 depth)
    {
        var points = CommonResources.GetVectorList();
        try
        {
            foreach (var triangle in triangles)
            {
                for (int i = 0; i < 3; i++)
                {
                    points.Add(triangle[i]);
                    points.Add(triangle[i] - up * depth);
                }
            }
            BoundingBox = BoundingBox.CreateFromPoints(points);
        }
        finally
        {
            CommonResources.GiveBack(points);
        }

        (surfaceTriangles, upVector, maxDepth) = (triangles, up, depth);
        var standardUp = FixVector3.Up;
        FixQuaternion.GetQuaternionBetweenNormalizedVectors(ref standardUp, ref up, out surfaceTransform.rotation);
        surfaceTransform.Position = triangles[0][0];
    }

    private void AnalyzeEntry(int i)
    {
        if (broadPhaseEntries[i] is not EntityCollidable collidable || !Affects(collidable))
            return;
        GetBuoyancyInformation(collidable, out var volume, out var center);
        if (volume <= F64.C0)
            return;

        var entity = collidable.entity;
        var fraction = MathHelper.Min(F64.C1, volume / collidable.Shape.Volume);
        if (DensityMultipliers.TryGetValue(entity, out var multiplier))
            volume /= multiplier;
        var lift = upVector * (-Gravity * Density * dt * volume);
        entity.ApplyImpulseWithoutActivating(ref center, ref lift);
        if (FlowForce != F64.C0)
            ApplyCurrent(entity, fraction);
        entity.ModifyLinearDamping(LinearDamping * fraction);
        entity.ModifyAngularDamping(AngularDamping * fraction);
    }

    private bool Affects(EntityCollidable collidable)
    {
        // The box is tested again because a broad phase of one entry returns it untested.
        if (
            !collidable.IsActive
            || !collidable.entity.IsDynamic
            || !collidable.boundingBox.Intersects(BoundingBox)
            || CollisionRules.CollisionRuleCalculator(this, collidable) > CollisionRule.Normal
        )
        {
            return false;
        }
        foreach (var triangle in surfaceTriangles)
        {
            if (
                Toolbox.IsPointInsideTriangle(
                    ref triangle[0],
                    ref triangle[1],
                    ref triangle[2],
                    ref collidable.worldTransform.Position
                )
            )
                return true;
        }
        return false;
    }

    private void ApplyCurrent(Entity entity, Fix64 fraction)
    {
        var speed = MathHelper.Max(F64.C0, FixVector3.Dot(entity.linearVelocity, flowDirection));
        if (speed >= MaxFlowSpeed)
            return;
        var force = MathHelper.Min(FlowForce, entity.Mass * (MaxFlowSpeed - speed));
        var impulse = flowDirection * (force * dt * fraction);
        entity.ApplyLinearImpulse(ref impulse);
    }

    /// <summary>The submerged volume of a body and the world point at which it lifts.</summary>
    private void GetBuoyancyInformation(EntityCollidable collidable, out Fix64 volume, out FixVector3 center)
    {
        RigidTransform.MultiplyByInverse(ref collidable.worldTransform, ref surfaceTransform, out var pose);
        collidable.Shape.GetBoundingBox(ref pose, out var box);
        if (box.Min.y > F64.C0 || box.Max.y < F64.C0)
        {
            volume = box.Min.y > F64.C0 ? F64.C0 : collidable.Shape.Volume;
            center = collidable.worldTransform.Position;
            return;
        }

        var origin = GetSamplingOrigin(box, out var xSpacing, out var zSpacing, out var columnArea);
        PointSum centers = default;
        volume = F64.C0;
        for (int i = 0; i < SamplePointsPerDimension; i++)
        {
            for (int j = 0; j < SamplePointsPerDimension; j++)
            {
                var foot = origin + xSpacing * (Fix64)i + zSpacing * (Fix64)j;
                var height = GetSubmergedHeight(collidable, foot, box, out var columnCenter);
                if (height <= F64.C0)
                    continue;
                centers.Add(columnCenter, columnArea * height);
                volume += columnArea * height;
            }
        }
        center = centers.Mean(volume);
        RigidTransform.Transform(ref center, ref surfaceTransform, out center);
    }

    /// <summary>The world point at the foot of the first column of the grid over a box in the surface frame.</summary>
    private FixVector3 GetSamplingOrigin(
        BoundingBox box,
        out FixVector3 xSpacing,
        out FixVector3 zSpacing,
        out Fix64 area
    )
    {
        var width = (box.Max.x - box.Min.x) / (Fix64)SamplePointsPerDimension;
        var depth = (box.Max.z - box.Min.z) / (Fix64)SamplePointsPerDimension;
        FixQuaternion.TransformX(width, ref surfaceTransform.rotation, out xSpacing);
        FixQuaternion.TransformZ(depth, ref surfaceTransform.rotation, out zSpacing);
        area = width * depth;
        RigidTransform.Transform(ref box.Min, ref surfaceTransform, out var corner);
        return corner + xSpacing * F64.C0p5 + zSpacing * F64.C0p5;
    }

    /// <summary>Measures one column from below and from above. Its centre includes the part above the water.</summary>
    private Fix64 GetSubmergedHeight(
        EntityCollidable collidable,
        FixVector3 foot,
        in BoundingBox box,
        out FixVector3 center
    )
    {
        center = default;
        var height = box.Max.y - box.Min.y;
        if (
            !collidable.RayCast(new FixRay(foot, upVector), -box.Min.y, out var fromBelow)
            || !collidable.RayCast(
                new FixRay(foot + upVector * height, -upVector),
                height - fromBelow.T,
                out var fromAbove
            )
        )
        {
            return F64.C0;
        }
        RigidTransform.TransformByInverse(ref fromBelow.Location, ref surfaceTransform, out var bottom);
        RigidTransform.TransformByInverse(ref fromAbove.Location, ref surfaceTransform, out var top);
        center = (top + bottom) * F64.C0p5;
        return MathHelper.Min(-bottom.y, height - fromBelow.T - fromAbove.T);
    }
}
