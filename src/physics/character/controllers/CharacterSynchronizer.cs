namespace Kelvane.Physics.Character.Controllers;

/// <summary>The tag by which a collidable is known as a character's body.</summary>
public interface ICharacterTag
{
    /// <summary>Gives the order in which characters are locked.</summary>
    long InstanceId { get; }
}

/// <summary>The tag of a character's body. Its monitor is the character's lock.</summary>
public class CharacterSynchronizer(Entity body) : ICharacterTag
{
    public long InstanceId => body.InstanceId;
}
