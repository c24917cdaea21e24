namespace Kelvane.Physics.Core.Constraints;

/// <summary>The spring with which a constraint corrects its position error.</summary>
public sealed class SpringSettings
{
    private Fix64 damping = F64.C90000;
    private Fix64 stiffness = F64.C600000;

    public SpringAdvancedSettings Advanced { get; } = new();

    /// <summary>Force per unit of speed. Never negative.</summary>
    public Fix64 Damping
    {
        get => damping;
        set => damping = MathHelper.Max(F64.C0, value);
    }

    /// <summary>Force per unit of error. Never negative.</summary>
    public Fix64 Stiffness
    {
        get => stiffness;
        set => stiffness = MathHelper.Max(F64.C0, value);
    }

    /// <summary>Gives the corrective speed per unit of error, and the speed yielded per unit of impulse.</summary>
    /// <exception cref="InvalidOperationException">Stiffness and damping are in use and both zero.</exception>
    public void ComputeErrorReductionAndSoftness(
        Fix64 dt,
        Fix64 updateRate,
        out Fix64 errorReduction,
        out Fix64 softness
    )
    {
        if (Advanced.UseAdvancedSettings)
        {
            errorReduction = Advanced.ErrorReductionFactor * updateRate;
            softness = Advanced.Softness * updateRate;
            return;
        }
        if (stiffness == F64.C0 && damping == F64.C0)
            throw new InvalidOperationException("Constraints cannot have both 0 stiffness and 0 damping.");
        var multiplier = F64.C1 / (dt * stiffness + damping);
        errorReduction = stiffness * multiplier;
        softness = updateRate * multiplier;
    }
}

/// <summary>Something that corrects its error with a spring.</summary>
public interface ISpringSettings
{
    SpringSettings SpringSettings { get; }
}
