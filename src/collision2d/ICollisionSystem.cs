using Kelvane.Collision2D.Shapes;
using Kelvane.Collision2D.Trees;

namespace Kelvane.Collision2D;

/// <summary>
/// A 2D collision world: started once, then stepped once a tick, with colliders changed between ticks.
/// </summary>
public interface ICollisionSystem
{
    /// <summary>The layer whose tree <see cref="DrawGizmos"/> is about.</summary>
    int ShowTreeId { get; set; }

    /// <param name="interestingMasks">
    /// Entry [target + layer count × own] says whether moving colliders of layer own are tested against layer target.
    /// </param>
    /// <param name="allTypes">One entry for each layer, at most 32; only their number matters.</param>
    void DoStart(bool[] interestingMasks, int[] allTypes);

    /// <summary>Re-files the colliders that moved and raises this tick's events.</summary>
    void DoUpdate(LFloat deltaTime);

    ColliderProxy? GetCollider(int id);

    void AddCollider(ColliderProxy collider);

    /// <summary>Removes a collider. Its pairs end without an Exit event.</summary>
    void RemoveCollider(ColliderProxy collider);

    /// <inheritdoc cref="BoundsQuadTree.Raycast"/>
    bool Raycast(int layerType, Ray2D checkRay, out LFloat t, out int id, LFloat maxDistance);

    /// <inheritdoc cref="BoundsQuadTree.Raycast"/>
    bool Raycast(int layerType, Ray2D checkRay, out LFloat t, out int id);

    /// <summary>Reports the colliders of a layer that overlap a box of half extents <paramref name="size"/>.</summary>
    void QueryRegion(int layerType, LVector2 pos, LVector2 size, LVector2 forward, FuncCollision callback);

    /// <summary>Reports the colliders of a layer that overlap a circle.</summary>
    void QueryRegion(int layerType, LVector2 pos, LFloat radius, FuncCollision callback);

    /// <summary>The hook for debug drawing.</summary>
    void DrawGizmos();
}
