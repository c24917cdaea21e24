/*
 * Offers the same kind of scratch objects as the shared class, but from pools private to the
 * calling thread, which therefore need no locks. The first request on a thread creates its whole
 * set, and later ones reuse it. Resetting the shared pools does not touch these.
 */
namespace Kelvane.Physics.Core;

/// <summary>Pooled scratch objects of the calling thread. Give each one back once, on that thread.</summary>
public static class PhysicsThreadResources
{
    /// <summary>
    /// Has no initializer because one on a thread-static field runs on a single thread only; the
    /// others would see null.
    /// </summary>
    [ThreadStatic]
    private static PhysicsPools? threadPools;

    /// <summary>
    /// No lock is needed to create the set, as no other thread can see this field's value.
    /// </summary>
    private static PhysicsPools Pools => threadPools ??= new PhysicsPools(shared: false);

    public static RawList<RayCastResult> GetRayCastResultList() => Pools.RayCastResultLists.Take();

    public static RawList<BroadPhaseEntry> GetBroadPhaseEntryList() => Pools.EntryLists.Take();

    public static RawList<Collidable> GetCollidableList() => Pools.CollidableLists.Take();

    public static RawList<Entity> GetEntityRawList() => Pools.EntityLists.Take();

    public static RawList<CompoundChild> GetCompoundChildList() => Pools.CompoundChildLists.Take();

    /// <summary>A double-sided triangle without margin.</summary>
    public static TriangleShape GetTriangle() => Pools.Triangles.Take();

    /// <inheritdoc cref="PhysicsResources.GetTriangleCollidable()"/>
    public static TriangleCollidable GetTriangleCollidable() => Pools.TriangleCollidables.Take();

    /// <inheritdoc cref="PhysicsResources.GetTriangleCollidable(ref FixVector3, ref FixVector3, ref FixVector3)"/>
    public static TriangleCollidable GetTriangleCollidable(ref FixVector3 a, ref FixVector3 b, ref FixVector3 c) =>
        Pools.TakeTriangleCollidable(ref a, ref b, ref c);

    /// <summary>
    /// The connection must not be returned on another thread: it would join that thread's pools
    /// instead.
    /// </summary>
    public static SimulationIslandConnection GetSimulationIslandConnection() => Pools.Connections.Take();

    /// <summary>
    /// Pools is looked up again here, so the list goes to the thread that calls this, whichever one
    /// took it.
    /// </summary>
    public static void GiveBack(RawList<RayCastResult> list) => PhysicsPools.GiveBack(Pools.RayCastResultLists, list);

    public static void GiveBack(RawList<BroadPhaseEntry> list) => PhysicsPools.GiveBack(Pools.EntryLists, list);

    public static void GiveBack(RawList<Collidable> list) => PhysicsPools.GiveBack(Pools.CollidableLists, list);

    public static void GiveBack(RawList<Entity> list) => PhysicsPools.GiveBack(Pools.EntityLists, list);

    public static void GiveBack(RawList<CompoundChild> list) => PhysicsPools.GiveBack(Pools.CompoundChildLists, list);

    /// <summary>
    /// Resets sidedness, margin and radii before pooling, so a borrower need not undo its own
    /// changes.
    /// </summary>
    public static void GiveBack(TriangleShape triangle) => Pools.GiveBack(triangle);

    public static void GiveBack(TriangleCollidable triangle) => Pools.GiveBack(triangle);

    public static void GiveBack(SimulationIslandConnection connection) => Pools.GiveBack(connection);
}
