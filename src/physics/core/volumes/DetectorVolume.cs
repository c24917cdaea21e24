using Kelvane.Containers.Lookups;

namespace Kelvane.Physics.Core.Volumes;

/// <summary>Handles <see cref="DetectorVolume.EntityBeganTouching"/>.</summary>
public delegate void EntityBeginsTouchingVolumeEventHandler(DetectorVolume volume, Entity toucher);

/// <summary>Handles <see cref="DetectorVolume.EntityStoppedTouching"/>.</summary>
public delegate void EntityStopsTouchingVolumeEventHandler(DetectorVolume volume, Entity toucher);

/// <summary>Handles <see cref="DetectorVolume.VolumeBeganContainingEntity"/>.</summary>
public delegate void VolumeBeginsContainingEntityEventHandler(DetectorVolume volume, Entity entity);

/// <summary>Handles <see cref="DetectorVolume.VolumeStoppedContainingEntity"/>.</summary>
public delegate void VolumeStopsContainingEntityEventHandler(DetectorVolume volume, Entity entity);

/// <summary>A closed mesh that makes no contacts, but reports the entities that touch it or lie inside it.</summary>
/// <remarks>The events are deferred to the end of the step, and come in the order in which they happened.</remarks>
public class DetectorVolume : BroadPhaseEntry, ISpaceObject, IDeferredEventCreator
{
    // An initialiser, because the base constructor already calls CollisionRulesUpdated. Ordered, because a force
    // field pushes the entities in this order.
    internal readonly OrderedDictionary<Entity, DetectorVolumePairHandler> pairs = [];
    internal bool innerFacingIsClockwise;

    // Only the stepping thread takes this, since the narrow phase updates a volume's pairs there, in order. It stays
    // so that pairs updated on workers by a caller's own stage still leave the queue whole.
    private readonly SpinLock locker = new();
    private readonly Queue<ContainmentChange> containmentChanges = new();
    private TriangleMesh triangleMesh = null!;

    /// <param name="triangleMesh">A closed mesh in world space, wound either way.</param>
    public DetectorVolume(TriangleMesh triangleMesh) => TriangleMesh = triangleMesh;

    public event EntityBeginsTouchingVolumeEventHandler? EntityBeganTouching;

    public event EntityStopsTouchingVolumeEventHandler? EntityStoppedTouching;

    /// <summary>An entity has come to lie wholly inside. It counts as touching meanwhile.</summary>
    public event VolumeBeginsContainingEntityEventHandler? VolumeBeganContainingEntity;

    public event VolumeStopsContainingEntityEventHandler? VolumeStoppedContainingEntity;

    private enum ContainmentChangeType : byte
    {
        BeganTouching,
        StoppedTouching,
        BeganContaining,
        StoppedContaining,
    }

    public TriangleMesh TriangleMesh
    {
        get => triangleMesh;
        set
        {
            triangleMesh = value;
            UpdateBoundingBox();
            Reinitialize();
        }
    }

    /// <summary>
    /// The handler of each entity whose box meets the volume's. Its order is not fit for lockstep logic.
    /// </summary>
    public ReadOnlyDictionary<Entity, DetectorVolumePairHandler> Pairs => new(pairs);

    public Space? Space { get; private set; }

    public override bool IsActive => false;

    Space? ISpaceObject.Space
    {
        get => Space;
        set => Space = value;
    }

    DeferredEventDispatcher? IDeferredEventCreator.DeferredEventDispatcher { get; set; }

    bool IDeferredEventCreator.IsActive
    {
        get => true;
        set => throw new NotSupportedException("Detector volumes are always active deferred event generators.");
    }

    int IDeferredEventCreator.ChildDeferredEventCreators
    {
        get => 0;
        set => throw new NotSupportedException("The detector volume does not allow child deferred event creators.");
    }

    public override void UpdateBoundingBox() => boundingBox = triangleMesh.Tree.BoundingBox;

    /// <summary>Measures the mesh's winding, with a ray from outside toward its first triangle.</summary>
    public void Reinitialize()
    {
        var box = triangleMesh.Tree.BoundingBox;
        var outside = box.Min + (box.Max - box.Min) * F64.C1p5;
        triangleMesh.Data.GetTriangle(0, out var a, out var b, out var c);
        var scratch = CommonResources.GetIntList();
        if (
            triangleMesh.FindNearestFace(
                new FixRay(outside, (a + b + c) / F64.C3 - outside),
                scratch,
                out _,
                out bool clockwise
            )
        )
            innerFacingIsClockwise = !clockwise;
        CommonResources.GiveBack(scratch);
    }

    public bool IsPointContained(ref FixVector3 point)
    {
        var scratch = CommonResources.GetIntList();
        bool contained = IsPointContained(ref point, scratch);
        CommonResources.GiveBack(scratch);
        return contained;
    }

    /// <summary>The same with the caller's scratch list, which is left empty.</summary>
    public bool IsPointContained(ref FixVector3 point, RawList<int> triangles)
    {
        // Away from the centre, so that the ray meets few triangles.
        var direction = point - (boundingBox.Max + boundingBox.Min) * F64.C0p5;
        if (direction.LengthSquared() < F64.C0p01)
            direction = FixVector3.Up;
        return triangleMesh.FindNearestFace(new FixRay(point, direction), triangles, out _, out bool clockwise)
            && clockwise == innerFacingIsClockwise;
    }

    public override bool RayCast(FixRay ray, Fix64 maximumLength, out RayHit rayHit) =>
        triangleMesh.RayCast(ray, maximumLength, TriangleSidedness.DoubleSided, out rayHit);

    public override bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        out RayHit hit
    ) => MeshSweep.Cast(triangleMesh, castShape, ref startingTransform, ref sweep, out hit);

    void ISpaceObject.OnAdditionToSpace(Space newSpace) { }

    void ISpaceObject.OnRemovalFromSpace(Space oldSpace) { }

    void IDeferredEventCreator.DispatchEvents()
    {
        while (containmentChanges.TryDequeue(out var change))
        {
            switch (change.Change)
            {
                case ContainmentChangeType.BeganTouching:
                    EntityBeganTouching?.Invoke(this, change.Entity);
                    break;
                case ContainmentChangeType.StoppedTouching:
                    EntityStoppedTouching?.Invoke(this, change.Entity);
                    break;
                case ContainmentChangeType.BeganContaining:
                    VolumeBeganContainingEntity?.Invoke(this, change.Entity);
                    break;
                case ContainmentChangeType.StoppedContaining:
                    VolumeStoppedContainingEntity?.Invoke(this, change.Entity);
                    break;
            }
        }
    }

    internal void BeganTouching(DetectorVolumePairHandler pair) => Record(pair, ContainmentChangeType.BeganTouching);

    internal void StoppedTouching(DetectorVolumePairHandler pair) =>
        Record(pair, ContainmentChangeType.StoppedTouching);

    internal void BeganContaining(DetectorVolumePairHandler pair) =>
        Record(pair, ContainmentChangeType.BeganContaining);

    internal void StoppedContaining(DetectorVolumePairHandler pair) =>
        Record(pair, ContainmentChangeType.StoppedContaining);

    protected override void CollisionRulesUpdated()
    {
        foreach (var pair in pairs.Values)
            pair.CollisionRule = CollisionRules.CollisionRuleCalculator(
                pair.BroadPhaseOverlap.entryA,
                pair.BroadPhaseOverlap.entryB
            );
    }

    // The handler's own entity: its collidable loses that link when the body takes another shape.
    private void Record(DetectorVolumePairHandler pair, ContainmentChangeType change)
    {
        locker.Enter();
        containmentChanges.Enqueue(new ContainmentChange(pair.Entity, change));
        locker.Exit();
    }

    private readonly record struct ContainmentChange(Entity Entity, ContainmentChangeType Change);
}
