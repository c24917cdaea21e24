namespace Kelvane.Physics.Core.Constraints;

/// <summary>A constraint on two degrees of freedom.</summary>
public interface I2DImpulseConstraint
{
    /// <summary>The current velocity along the constraint.</summary>
    FixVector2 RelativeVelocity { get; }

    /// <summary>The impulse applied in the last step.</summary>
    FixVector2 TotalImpulse { get; }
}

/// <summary>A constraint on two degrees of freedom that also corrects position.</summary>
public interface I2DImpulseConstraintWithError : I2DImpulseConstraint
{
    /// <summary>The position error that the last prestep measured.</summary>
    FixVector2 Error { get; }
}
