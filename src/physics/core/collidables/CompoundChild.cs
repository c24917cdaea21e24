namespace Kelvane.Physics.Core.Collidables;

/// <summary>The collidable of one entry of a compound shape.</summary>
public class CompoundChild(CompoundShape shape, EntityCollidable collisionInformation, FixMaterial? material, int index)
    : IBoundingBoxOwner
{
    public CompoundChild(CompoundShape shape, EntityCollidable collisionInformation, int index)
        : this(shape, collisionInformation, null, index) { }

    /// <summary>The index of the entry in the shape that the child was made from. A split does not change it.</summary>
    public int ShapeIndex => index;

    public EntityCollidable CollisionInformation => collisionInformation;

    /// <summary>Null leaves the choice to the entity's material.</summary>
    public FixMaterial? Material { get; set; } = material;

    public CompoundShapeEntry Entry => shape.shapes[index];

    public BoundingBox BoundingBox => collisionInformation.boundingBox;
}

/// <summary>What a child of a compound is made from. Only the entry is required.</summary>
public struct CompoundChildData
{
    public CompoundShapeEntry Entry;
    public ContactEventManager<EntityCollidable>? Events;
    public CollisionRules? CollisionRules;
    public FixMaterial? Material;
    public object? Tag;
}
