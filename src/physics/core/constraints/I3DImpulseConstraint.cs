namespace Kelvane.Physics.Core.Constraints;

/// <summary>A constraint on three degrees of freedom.</summary>
public interface I3DImpulseConstraint
{
    /// <summary>The current velocity along the constraint.</summary>
    FixVector3 RelativeVelocity { get; }

    /// <summary>The impulse applied in the last step.</summary>
    FixVector3 TotalImpulse { get; }
}

/// <summary>A constraint on three degrees of freedom that also corrects position.</summary>
public interface I3DImpulseConstraintWithError : I3DImpulseConstraint
{
    /// <summary>The position error that the last prestep measured.</summary>
    FixVector3 Error { get; }
}
