namespace Kelvane.Physics.Core.Constraints.Joints;

/// <summary>A two-entity constraint that corrects its position error with a spring.</summary>
public abstract class Joint : TwoEntityConstraint, ISpringSettings
{
    /// <summary>The spring's softness in the current step.</summary>
    protected Fix64 softness;
    private Fix64 maxCorrectiveVelocity = Fix64.MaxValue;

    /// <summary>The greatest speed at which the error is corrected. Never negative; unbounded at first.</summary>
    public Fix64 MaxCorrectiveVelocity
    {
        get => maxCorrectiveVelocity;
        set => maxCorrectiveVelocity = MathHelper.Max(F64.C0, value);
    }

    public SpringSettings SpringSettings { get; } = new();

    /// <summary>Sets this step's softness and returns its error reduction.</summary>
    private protected Fix64 UpdateSpring(Fix64 dt)
    {
        SpringSettings.ComputeErrorReductionAndSoftness(dt, F64.C1 / dt, out var errorReduction, out softness);
        return errorReduction;
    }

    private protected Fix64 CapCorrection(Fix64 velocity) =>
        MathHelper.Clamp(velocity, -maxCorrectiveVelocity, maxCorrectiveVelocity);

    private protected FixVector2 CapCorrection(FixVector2 velocity)
    {
        WideLength.Clamp(ref velocity, maxCorrectiveVelocity);
        return velocity;
    }

    private protected FixVector3 CapCorrection(FixVector3 velocity)
    {
        WideLength.Clamp(ref velocity, maxCorrectiveVelocity);
        return velocity;
    }

    private protected void RequireDynamicConnection()
    {
        if (!A.isDynamic && !B.isDynamic)
            throw new InvalidOperationException("Cannot constrain two kinematic bodies.");
    }
}
