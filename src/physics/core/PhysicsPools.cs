/*
 * Groups the pools of scratch lists, triangles and island connections, and holds the rules for
 * cleaning what comes back. The constructor flag picks the locking or the unsynchronized kind for
 * the whole set. Objects are cleaned on return, before they enter their pool, so that taking one
 * needs no further reset.
 */
namespace Kelvane.Physics.Core;

/// <summary>
/// One set of the pools behind <see cref="PhysicsResources"/> and <see cref="PhysicsThreadResources"/>.
/// </summary>
/// <remarks>
/// The pools outlive every space, so a recycled object must be indistinguishable from a new one. Otherwise a
/// simulation would depend on what the process ran before.
/// </remarks>
internal sealed class PhysicsPools(bool shared)
{
    private const int InitialCount = 10;

    public readonly ResourcePool<RawList<RayCastResult>> RayCastResultLists = Create<RawList<RayCastResult>>(shared);
    public readonly ResourcePool<RawList<BroadPhaseEntry>> EntryLists = Create<RawList<BroadPhaseEntry>>(shared);
    public readonly ResourcePool<RawList<Collidable>> CollidableLists = Create<RawList<Collidable>>(shared);
    public readonly ResourcePool<RawList<Entity>> EntityLists = Create<RawList<Entity>>(
        shared,
        shared ? 16 : InitialCount
    );
    /// <summary>
    /// Reset serves both as the pool's initializer and on return, which gives fresh and recycled
    /// triangles the same settings.
    /// </summary>
    public readonly ResourcePool<TriangleShape> Triangles = Create<TriangleShape>(shared, initializer: Reset);
    public readonly ResourcePool<RawList<CompoundChild>> CompoundChildLists = Create<RawList<CompoundChild>>(shared);
    public readonly ResourcePool<TriangleCollidable> TriangleCollidables = Create<TriangleCollidable>(
        shared,
        initializer: collidable => Reset(collidable.Shape)
    );
    public readonly ResourcePool<SimulationIslandConnection> Connections = Create<SimulationIslandConnection>(shared);

    /// <summary>
    /// Clearing must come first: once the list is in a shared pool, another thread may take it at
    /// any moment.
    /// </summary>
    public static void GiveBack<T>(ResourcePool<RawList<T>> pool, RawList<T> list)
    {
        list.Clear();
        pool.GiveBack(list);
    }

    /// <summary>
    /// The vertices are set before the box is computed from them. With the identity transform, they
    /// count as world positions.
    /// </summary>
    public TriangleCollidable TakeTriangleCollidable(ref FixVector3 a, ref FixVector3 b, ref FixVector3 c)
    {
        var collidable = TriangleCollidables.Take();
        collidable.Initialize(ref a, ref b, ref c);
        var identity = RigidTransform.Identity;
        collidable.UpdateBoundingBoxForTransform(ref identity);
        return collidable;
    }

    public void GiveBack(TriangleShape triangle)
    {
        Reset(triangle);
        Triangles.GiveBack(triangle);
    }

    public void GiveBack(TriangleCollidable collidable)
    {
        collidable.CleanUp();
        // Events still queued would otherwise reach the next user of the collidable.
        collidable.Events.DiscardQueuedEvents();
        Reset(collidable.Shape);
        TriangleCollidables.GiveBack(collidable);
    }

    public void GiveBack(SimulationIslandConnection connection)
    {
        connection.CleanUp();
        Connections.GiveBack(connection);
    }

    /// <summary>
    /// Leaves the vertices alone, so whoever takes a bare triangle has to set them.
    /// </summary>
    private static void Reset(TriangleShape triangle)
    {
        triangle.sidedness = TriangleSidedness.DoubleSided;
        triangle.collisionMargin = Fix64.Zero;
        triangle.MinimumRadius = Fix64.Zero;
        triangle.MaximumRadius = Fix64.Zero;
    }

    private static ResourcePool<T> Create<T>(bool shared, int count = InitialCount, Action<T>? initializer = null)
        where T : class, new() =>
        shared ? new LockingResourcePool<T>(count, initializer) : new UnsafeResourcePool<T>(count, initializer);
}
