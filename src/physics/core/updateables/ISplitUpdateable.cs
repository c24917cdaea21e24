namespace Kelvane.Physics.Core.Updateables;

/// <summary>
/// An updateable whose update splits in two: a part that reaches only what it claims, which runs side by side with
/// the parts of others that claim nothing in common, and a part that may reach what all share, which runs afterwards
/// in the order of one thread.
/// </summary>
internal interface ISplitUpdateable
{
    /// <summary>
    /// Claims every entity, and with it every island, that the first part may read or write. False if that part must
    /// run on the stepping thread, as one that raises deferred events must.
    /// </summary>
    bool Claim(SideBySideUpdates updates, int index);

    /// <summary>The first part, which returns whether the second has work. What it asks of the solver waits too.</summary>
    bool UpdateClaimed(Fix64 dt);

    /// <summary>The second part.</summary>
    void UpdateShared(Fix64 dt);
}
