namespace Kelvane.Physics.Core.Constraints;

/// <summary>The solver's own per-step terms, for use in place of a stiffness and a damping.</summary>
public sealed class SpringAdvancedSettings
{
    private Fix64 errorReductionFactor = F64.C0p1;
    private Fix64 softness = F64.C1em5;

    /// <summary>The share of the error removed in one step, in [0, 1].</summary>
    public Fix64 ErrorReductionFactor
    {
        get => errorReductionFactor;
        set => errorReductionFactor = MathHelper.Clamp(value, F64.C0, F64.C1);
    }

    /// <summary>How far the constraint gives under an impulse. Never negative.</summary>
    public Fix64 Softness
    {
        get => softness;
        set => softness = MathHelper.Max(F64.C0, value);
    }

    public bool UseAdvancedSettings { get; set; }
}
