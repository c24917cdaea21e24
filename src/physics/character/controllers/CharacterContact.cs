namespace Kelvane.Physics.Character.Controllers;

/// <summary>A copy of a contact, with its normal pointing away from the character.</summary>
public struct CharacterContact
{
    public ContactData Contact;

    /// <summary>What the character touches.</summary>
    public Collidable Collidable;

    /// <summary>How much of the depth lies along a direction.</summary>
    internal readonly Fix64 DepthAlong(in FixVector3 direction) =>
        FixVector3.Dot(Contact.Normal, direction) * Contact.PenetrationDepth;
}

/// <summary>The verdict on a trial position of a character.</summary>
public enum CharacterContactPositionState
{
    Accepted,
    Rejected,
    TooDeep,
    Obstructed,
    HeadObstructed,
    NoHit,
}
