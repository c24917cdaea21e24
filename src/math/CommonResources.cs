/*
 * Keeps one static pool per collection type, shared by all callers in the process. A Get method
 * takes from its pool, and the GiveBack overload picked by the argument's type empties the
 * collection and returns it there. The borrower owns a collection only between those two calls and
 * must keep no reference to it afterwards.
 */
using System.Diagnostics.CodeAnalysis;
using Kelvane.Containers.Collections;
using Kelvane.Containers.Pools;
using Kelvane.Mathematics.Algebra;
using Kelvane.Mathematics.Geometry;
using IntSet = Kelvane.Containers.Lookups.HashSet<int>;

namespace Kelvane.Mathematics;

/// <summary>Pools of scratch collections that any thread may use.</summary>
/// <remarks>A collection comes out empty. Give it back exactly once, which clears it and keeps its capacity.</remarks>
public static class CommonResources
{
    private static LockingResourcePool<RawList<RayHit>> SubPoolRayHitList;
    private static LockingResourcePool<RawList<int>> SubPoolIntList;
    private static LockingResourcePool<IntSet> SubPoolIntSet;
    private static LockingResourcePool<RawList<Fix64>> SubPoolFloatList;
    private static LockingResourcePool<RawList<FixVector3>> SubPoolVectorList;

    /// <summary>
    /// Runs before the first access to any member, so no caller can meet a null pool.
    /// </summary>
    static CommonResources() => ResetPools();

    /// <summary>Drops every pooled collection. Those on loan may still be given back.</summary>
    [MemberNotNull(
        nameof(SubPoolRayHitList),
        nameof(SubPoolIntList),
        nameof(SubPoolIntSet),
        nameof(SubPoolFloatList),
        nameof(SubPoolVectorList)
    )]
    public static void ResetPools()
    {
        // Only the fields are replaced. GiveBack reads them when called, so a list taken before a
        // reset goes into the new pool after it.
        SubPoolRayHitList = new();
        SubPoolIntList = new();
        SubPoolIntSet = new();
        SubPoolFloatList = new();
        SubPoolVectorList = new();
    }

    public static RawList<RayHit> GetRayHitList() => SubPoolRayHitList.Take();

    public static RawList<int> GetIntList() => SubPoolIntList.Take();

    public static IntSet GetIntSet() => SubPoolIntSet.Take();

    public static RawList<Fix64> GetFloatList() => SubPoolFloatList.Take();

    public static RawList<FixVector3> GetVectorList() => SubPoolVectorList.Take();

    public static void GiveBack(RawList<RayHit> list) => GiveBack(list, SubPoolRayHitList);

    public static void GiveBack(RawList<int> list) => GiveBack(list, SubPoolIntList);

    public static void GiveBack(RawList<Fix64> list) => GiveBack(list, SubPoolFloatList);

    public static void GiveBack(RawList<FixVector3> list) => GiveBack(list, SubPoolVectorList);

    /// <summary>
    /// The set is not a RawList, so it cannot go through the generic helper and repeats its two
    /// steps.
    /// </summary>
    public static void GiveBack(IntSet set)
    {
        set.Clear();
        SubPoolIntSet.GiveBack(set);
    }

    private static void GiveBack<T>(RawList<T> list, LockingResourcePool<RawList<T>> pool)
    {
        // Clearing must come first: once the pool has the list, another thread may take it and
        // start filling it.
        list.Clear();
        pool.GiveBack(list);
    }
}
