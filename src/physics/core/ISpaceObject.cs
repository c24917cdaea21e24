namespace Kelvane.Physics.Core;

/// <summary>Anything a <see cref="Core.Space"/> can hold.</summary>
public interface ISpaceObject
{
    /// <summary>The space that holds the object. Only that space sets it.</summary>
    Space? Space { get; set; }

    object? Tag { get; set; }

    /// <summary>Called once every stage has taken the object.</summary>
    void OnAdditionToSpace(Space newSpace);

    /// <summary>Called once every stage has let go of the object and <see cref="Space"/> is null.</summary>
    void OnRemovalFromSpace(Space oldSpace);
}
