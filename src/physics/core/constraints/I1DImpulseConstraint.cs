namespace Kelvane.Physics.Core.Constraints;

/// <summary>A constraint on one degree of freedom.</summary>
public interface I1DImpulseConstraint
{
    /// <summary>The current velocity along the constraint.</summary>
    Fix64 RelativeVelocity { get; }

    /// <summary>The impulse applied in the last step.</summary>
    Fix64 TotalImpulse { get; }
}

/// <summary>A constraint on one degree of freedom that also corrects position.</summary>
public interface I1DImpulseConstraintWithError : I1DImpulseConstraint
{
    /// <summary>The position error that the last prestep measured.</summary>
    Fix64 Error { get; }
}
