/*
 * Hands out pooled objects to any thread from one locking set of pools. A caller takes an object,
 * uses it alone and gives it back through the overload for its type, which cleans it before
 * pooling. Casts in the space work this way: they borrow lists for candidates and hits and return
 * them before they end.
 */
namespace Kelvane.Physics.Core;

/// <summary>Pooled scratch objects, shared by all threads. Give each one back exactly once.</summary>
public static class PhysicsResources
{
    private static PhysicsPools pools = new(shared: true);

    /// <summary>Drops everything that is pooled and starts afresh.</summary>
    public static void ResetPools() => pools = new PhysicsPools(shared: true);

    /// <summary>
    /// The list comes empty and belongs to the caller until it is given back.
    /// </summary>
    public static RawList<RayCastResult> GetRayCastResultList() => pools.RayCastResultLists.Take();

    public static RawList<BroadPhaseEntry> GetBroadPhaseEntryList() => pools.EntryLists.Take();

    public static RawList<Collidable> GetCollidableList() => pools.CollidableLists.Take();

    public static RawList<Entity> GetEntityRawList() => pools.EntityLists.Take();

    public static RawList<CompoundChild> GetCompoundChildList() => pools.CompoundChildLists.Take();

    /// <summary>A double-sided triangle without margin.</summary>
    public static TriangleCollidable GetTriangleCollidable() => pools.TriangleCollidables.Take();

    /// <summary>A double-sided triangle without margin, with its bounding box for the identity transform.</summary>
    public static TriangleCollidable GetTriangleCollidable(ref FixVector3 a, ref FixVector3 b, ref FixVector3 c) =>
        pools.TakeTriangleCollidable(ref a, ref b, ref c);

    /// <summary>
    /// Pairs with the overload that cleans the connection up before it is pooled again.
    /// </summary>
    public static SimulationIslandConnection GetSimulationIslandConnection() => pools.Connections.Take();

    /// <summary>
    /// Copy out any result that is still needed first, because this empties the list.
    /// </summary>
    public static void GiveBack(RawList<RayCastResult> list) => PhysicsPools.GiveBack(pools.RayCastResultLists, list);

    public static void GiveBack(RawList<BroadPhaseEntry> list) => PhysicsPools.GiveBack(pools.EntryLists, list);

    public static void GiveBack(RawList<Collidable> list) => PhysicsPools.GiveBack(pools.CollidableLists, list);

    public static void GiveBack(RawList<Entity> list) => PhysicsPools.GiveBack(pools.EntityLists, list);

    public static void GiveBack(RawList<CompoundChild> list) => PhysicsPools.GiveBack(pools.CompoundChildLists, list);

    /// <summary>
    /// Also restores double-sidedness and a zero margin, so a borrower may change both freely.
    /// </summary>
    public static void GiveBack(TriangleCollidable triangle) => pools.GiveBack(triangle);

    public static void GiveBack(SimulationIslandConnection connection) => pools.GiveBack(connection);
}
