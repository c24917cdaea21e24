namespace Kelvane.Physics.Character.Fields;

/// <summary>Every entity of the space that the field is in.</summary>
public class InfiniteForceFieldShape : ForceFieldShape
{
    // The view is a struct, so it is boxed once for each space rather than in every step.
    private IList<Entity>? boxedList;
    private Space? listedSpace;

    public override IList<Entity> GetPossiblyAffectedEntities()
    {
        var space = ForceField!.Space!;
        if (boxedList == null || space != listedSpace)
            (boxedList, listedSpace) = (space.Entities, space);
        return boxedList;
    }

    public override bool IsEntityAffected(Entity testEntity) => true;
}
