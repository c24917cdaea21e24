namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A contact with what the solver did there in the last step.</summary>
public struct ContactInformation
{
    public Contact Contact;

    /// <summary>
    /// The handler that owns the contact. In a group this is the sub-pair, whose sides may be swapped.
    /// </summary>
    public CollidablePairHandler Pair;
    public Fix64 NormalImpulse;

    /// <summary>
    /// Where each contact has its own friction, this is signed: negative against the sliding direction.
    /// </summary>
    public Fix64 FrictionImpulse;

    /// <summary>The velocity of the pair's side A at the contact, less that of side B.</summary>
    public FixVector3 RelativeVelocity;
}
