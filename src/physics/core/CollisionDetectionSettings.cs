namespace Kelvane.Physics.Core;

/// <summary>Process-wide tolerances of contact generation. Every peer must use the same values.</summary>
public static class CollisionDetectionSettings
{
    /// <summary>A persistent contact is dropped when its two anchors slide this far apart (squared).</summary>
    public static Fix64 ContactInvalidationLengthSquared = (Fix64)0.01m;

    /// <summary>A new contact this close (squared) to an existing one is the same contact.</summary>
    public static Fix64 ContactMinimumSeparationDistanceSquared = (Fix64)0.0009m;

    /// <summary>The depth up to which penetration is not corrected.</summary>
    public static Fix64 AllowedPenetration = (Fix64)0.01m;

    /// <summary>The collision margin of a new shape.</summary>
    public static Fix64 DefaultMargin = (Fix64)0.04m;

    internal static Fix64 nonconvexNormalDotMinimum = (Fix64)0.99m;
    internal static Fix64 maximumContactDistance = (Fix64)0.1m;

    public static Fix64 ContactInvalidationLength
    {
        get => Fix64.Sqrt(ContactInvalidationLengthSquared);
        set => ContactInvalidationLengthSquared = value * value;
    }

    public static Fix64 ContactMinimumSeparationDistance
    {
        get => Fix64.Sqrt(ContactMinimumSeparationDistanceSquared);
        set => ContactMinimumSeparationDistanceSquared = value * value;
    }

    /// <summary>
    /// The least angle, in radians, at which two normals of a non-convex manifold count as different.
    /// </summary>
    public static Fix64 NonconvexNormalAngleDifferenceMinimum
    {
        get => Fix64.Acos(nonconvexNormalDotMinimum);
        set => nonconvexNormalDotMinimum = Fix64.Cos(value);
    }

    /// <summary>The gap up to which shapes that are still apart keep their contacts.</summary>
    public static Fix64 MaximumContactDistance
    {
        get => maximumContactDistance;
        set =>
            maximumContactDistance =
                value >= Fix64.Zero ? value : throw new ArgumentException("Distance must be nonnegative.");
    }
}
