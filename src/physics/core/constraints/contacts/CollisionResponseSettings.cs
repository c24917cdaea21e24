namespace Kelvane.Physics.Core.Constraints.Contacts;

/// <summary>Tuning shared by the contact constraints of every space, read at each prestep.</summary>
public static class CollisionResponseSettings
{
    /// <summary>The approach speed from which bounciness applies in full. It fades in from 0.3 of this.</summary>
    public static Fix64 BouncinessVelocityThreshold = F64.C1;

    /// <summary>The highest speed at which penetration is pushed out.</summary>
    public static Fix64 MaximumPenetrationRecoverySpeed = F64.C2;

    /// <summary>The fraction of the excess penetration that one step removes.</summary>
    public static Fix64 PenetrationRecoveryStiffness = (Fix64)0.2m;

    /// <summary>The sliding speed above which friction is kinetic.</summary>
    public static Fix64 StaticFrictionVelocityThreshold = (Fix64)0.2m;

    /// <summary>Scales the friction against spin about the contact normal.</summary>
    public static Fix64 TwistFrictionFactor = F64.C1;

    /// <summary>How much a contact gives under load.</summary>
    public static Fix64 Softness = (Fix64)0.001m;
}
