namespace Kelvane.Physics.Core.Collidables;

/// <summary>
/// The tree over a compound's children. It is built in the compound's frame and refitted in the world.
/// </summary>
public class CompoundHierarchy
{
    public CompoundHierarchy(CompoundCollidable owner)
    {
        Owner = owner;
        foreach (var child in owner.children)
        {
            child.CollisionInformation.worldTransform = child.Entry.LocalTransform;
            child.CollisionInformation.UpdateBoundingBoxInternal(F64.C0);
        }
        Tree = new BoundingBoxTree<CompoundChild>(owner.children);
    }

    public BoundingBoxTree<CompoundChild> Tree { get; }

    public CompoundCollidable Owner { get; }
}
