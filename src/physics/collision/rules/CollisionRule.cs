namespace Kelvane.Physics.Collision.Rules;

/// <summary>How far a pair is processed. A greater value means less work; combining takes the greater.</summary>
public enum CollisionRule
{
    /// <summary>No opinion: the next stage of the lookup decides.</summary>
    Defer,

    /// <summary>Contacts, solver constraints and events.</summary>
    Normal,

    /// <summary>Contacts are computed and reported, but the solver does not act on them.</summary>
    NoSolver,

    /// <summary>The narrow-phase pair exists but is not updated.</summary>
    NoNarrowPhaseUpdate,

    /// <summary>The broad phase keeps the overlap, but no narrow-phase pair is made.</summary>
    NoNarrowPhasePair,

    /// <summary>The broad phase drops the overlap.</summary>
    NoBroadPhase,
}
