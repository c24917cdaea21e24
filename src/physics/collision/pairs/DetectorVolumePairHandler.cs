namespace Kelvane.Physics.Collision.Pairs;

/// <summary>Marks a detector-volume handler that reports for its sub-pairs.</summary>
public interface IDetectorVolumePairHandlerParent;

/// <summary>Tracks whether one body touches a detector volume and whether it lies inside. It has no contacts.</summary>
public abstract class DetectorVolumePairHandler : NarrowPhasePair
{
    public DetectorVolume DetectorVolume { get; private set; } = null!;

    public EntityCollidable Collidable { get; private set; } = null!;

    /// <summary>
    /// The collidable's entity when the pair began. A morphing body disowns the collidable before the pair ends.
    /// </summary>
    public Entity Entity { get; private set; } = null!;

    /// <summary>Whether the collidable meets the volume's surface or lies inside it.</summary>
    public bool Touching { get; protected set; }

    /// <summary>Whether the collidable lies wholly inside the volume.</summary>
    public bool Containing { get; protected set; }

    public bool WasTouching { get; private set; }

    public bool WasContaining { get; private set; }

    public IDetectorVolumePairHandlerParent? Parent { get; internal set; }

    /// <summary>Once a body is known to be partly inside, no further part of it can change the answer.</summary>
    private protected bool IsPartlyInside => Touching && !Containing;

    public sealed override void Initialize(BroadPhaseEntry entryA, BroadPhaseEntry entryB)
    {
        var volume =
            entryA as DetectorVolume
            ?? entryB as DetectorVolume
            ?? throw new ArgumentException("Incorrect types used to initialize detector volume pair.");
        Collidable = Accept(volume == entryA ? entryB : entryA);
        Entity = Collidable.Entity!;
        DetectorVolume = volume;
    }

    public sealed override void UpdateCollision(Fix64 dt)
    {
        (WasTouching, WasContaining) = (Touching, Containing);
        UpdateContainment(dt);
        NotifyDetectorVolumeOfChanges();
    }

    public override void CleanUp()
    {
        Leave();

        // Sub-pairs and queries share the entity, but the volume's entry is not theirs.
        if (Entity != null && DetectorVolume.pairs.GetValueOrDefault(Entity) == this)
            DetectorVolume.pairs.Remove(Entity);
        broadPhaseOverlap = default;
        DetectorVolume = null!;
        Collidable = null!;
        Entity = null!;
        Parent = null;
    }

    protected internal sealed override void OnAddedToNarrowPhase() => DetectorVolume.pairs[Entity] = this;

    /// <summary>Returns the entry if it is of the handler's kind, and throws otherwise.</summary>
    protected abstract EntityCollidable Accept(BroadPhaseEntry entry);

    /// <summary>Sets <see cref="Touching"/> and <see cref="Containing"/>.</summary>
    protected abstract void UpdateContainment(Fix64 dt);

    /// <summary>
    /// Whether a convex shape meets any triangle of the volume. The list is scratch and is left empty.
    /// </summary>
    private protected bool MeetsSurface(
        ConvexShape shape,
        ref RigidTransform transform,
        BoundingBox box,
        RawList<int> overlaps
    )
    {
        var mesh = DetectorVolume.TriangleMesh;
        mesh.Tree.GetOverlaps(box, overlaps);
        var triangle = PhysicsThreadResources.GetTriangle();
        bool meets = false;
        for (int i = 0; i < overlaps.Count && !meets; i++)
        {
            mesh.Data.GetTriangle(overlaps.Elements[i], out triangle.vA, out triangle.vB, out triangle.vC);
            var triangleTransform = triangle.Recenter();
            meets = MPRToolbox.AreShapesOverlapping(shape, triangle, ref transform, ref triangleTransform);
        }
        PhysicsThreadResources.GiveBack(triangle);
        overlaps.Clear();
        return meets;
    }

    private void Leave()
    {
        (WasTouching, WasContaining) = (Touching, Containing);
        Touching = Containing = false;
        NotifyDetectorVolumeOfChanges();
        WasTouching = WasContaining = false;
    }

    private void NotifyDetectorVolumeOfChanges()
    {
        if (Parent != null)
            return;
        if (!WasTouching && Touching)
        {
            // After a change of shape the old pair outlives this one's first update. It must leave first, or the last
            // word on a body that is still inside would be that it had left.
            if (
                Entity != null
                && DetectorVolume.pairs.TryGetValue(Entity, out var old)
                && old.Collidable.Entity != Entity
            )
                old.Leave();
            DetectorVolume.BeganTouching(this);
        }
        if (WasContaining && !Containing)
            DetectorVolume.StoppedContaining(this);
        else if (!WasContaining && Containing)
            DetectorVolume.BeganContaining(this);
        if (WasTouching && !Touching)
            DetectorVolume.StoppedTouching(this);
    }
}
