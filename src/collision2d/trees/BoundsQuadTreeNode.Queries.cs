/*
 * Walks the tree from a node downwards, testing a node's own objects before its children and
 * skipping a subtree whose bounds the query misses. That skipping is right only while a node's
 * bounds enclose every rectangle stored beneath it. Region queries share Search and differ in the
 * visitor they pass, ray queries narrow a running best distance, and pair queries call the
 * delegates held by the tree's group.
 */
using System.Runtime.CompilerServices;
using Kelvane.Collision2D.Shapes;
using Kelvane.Lockstep.Logging;

namespace Kelvane.Collision2D.Trees;

public sealed partial class BoundsQuadTreeNode
{
    /// <inheritdoc cref="BoundsQuadTree.CheckCollision(ColliderProxy, LRect)"/>
    public void CheckCollision(ColliderProxy obj, LRect checkBounds)
    {
        // ReportPairs does not test its own node's bounds, so the starting node is tested here.
        if (bounds.Overlaps(checkBounds))
            ReportPairs(obj, checkBounds, Tree.Group);
    }

    /// <summary>
    /// Reports each object here or below whose rectangle overlaps the given one. Always answers false.
    /// </summary>
    public bool CheckCollision(LRect checkBounds, FuncCollision callback) => CheckCollision(ref checkBounds, callback);

    /// <inheritdoc cref="CheckCollision(LRect, FuncCollision)"/>
    public bool CheckCollision(ref LRect checkBounds, FuncCollision callback) =>
        Search(
            checkBounds,
            callback,
            static (found, report) =>
            {
                report(found);
                // Answering false keeps the search going, so every overlapping object is reported.
                return false;
            }
        );

    /// <inheritdoc cref="BoundsQuadTree.IsColliding"/>
    public bool IsColliding(ColliderProxy? obj, LRect checkBounds) =>
        Search(checkBounds, obj, static (found, self) => found != self);

    /// <inheritdoc cref="BoundsQuadTree.GetColliding"/>
    public void GetColliding(List<ColliderProxy> collidingWith, LRect checkBounds) =>
        CheckCollision(checkBounds, collidingWith.Add);

    /// <inheritdoc cref="BoundsQuadTree.Raycast"/>
    public bool CheckCollision(Ray2D checkRay, LFloat maxDistance, out LFloat t, out int id)
    {
        (t, id) = (maxDistance, int.MaxValue);
        // The limit doubles as the first best distance, so only something strictly nearer replaces
        // it.
        FindNearer(checkRay, ref t, ref id);
        // A rectangle entered exactly at maxDistance therefore counts as a miss.
        return t < maxDistance;
    }

    private void FindNearer(Ray2D ray, ref LFloat t, ref int id)
    {
        // A node entered beyond the best hit cannot hold a nearer one: after a hit at 7, a node
        // entered at 8 is skipped with its whole subtree.
        if (!bounds.IntersectRay(ray, out var entry) || entry > t)
            return;
        foreach (var (obj, rectangle) in objects)
        {
            // On equal distances the object found first keeps its place, so visiting order decides
            // the id.
            if (rectangle.IntersectRay(ray, out var distance) && distance < t)
                (t, id) = (distance, obj.Id);
        }
        foreach (var child in children)
            child.FindNearer(ray, ref t, ref id);
    }

    /// <summary>Visits the objects that overlap a region until the visitor answers true.</summary>
    internal bool Search<TState>(in LRect region, TState state, Func<ColliderProxy, TState, bool> visit)
    {
        if (!bounds.Overlaps(region))
            return false;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].Bounds.Overlaps(region) && visit(objects[i].Obj, state))
                return true;
        }
        foreach (var child in children)
        {
            // A true answer passes up through each level, which ends the whole search at the first
            // match.
            if (child.Search(region, state, visit))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The caller must already have found that this node's bounds overlap the region.
    /// </summary>
    private void ReportPairs(ColliderProxy obj, in LRect region, TreeGroup group)
    {
        try
        {
            for (var i = 0; i < objects.Count; i++)
            {
                var (other, rectangle) = objects[i];
                // The filter runs last, only for other objects that overlap. It takes the stored
                // collider first, while the report takes the queried one first.
                if (rectangle.Overlaps(region) && other != obj && group.FuncCanCollide(other, obj))
                    group.funcOnCollide(obj, other);
            }
            foreach (var child in children)
            {
                if (child.bounds.Overlaps(region))
                    child.ReportPairs(obj, region, group);
            }
        }
        catch (Exception e)
        {
            Debug.LogWarning($"报错了 children = {RuntimeHelpers.GetHashCode(this)}  ");
            Console.WriteLine(e);
            // Rethrowing sends the exception through each enclosing call, so one thrown two levels
            // below the starting node is logged three times before it leaves the query.
            throw;
        }
    }
}
