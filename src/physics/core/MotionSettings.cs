namespace Kelvane.Physics.Core;

/// <summary>Decides whether a pair takes part in continuous collision detection.</summary>
public delegate bool CCDFilter(CollidablePairHandler pair);

/// <summary>Process-wide settings of position updating. Every peer must use the same values.</summary>
public static class MotionSettings
{
    /// <summary>The mode of entities created from now on.</summary>
    public static PositionUpdateMode DefaultPositionUpdateMode = PositionUpdateMode.Discrete;

    /// <summary>Whether continuous bodies enlarge their bounding boxes to catch more secondary collisions.</summary>
    public static bool UseExtraExpansionForContinuousBoundingBoxes;

    public static CCDFilter CCDFilter = DefaultCCDFilter;

    internal static Fix64 coreShapeScaling = (Fix64)0.8m;

    /// <summary>The fraction, at most 0.99, of a shape's minimum radius that is swept for a time of impact.</summary>
    public static Fix64 CoreShapeScaling
    {
        get => coreShapeScaling;
        set => coreShapeScaling = MathHelper.Clamp(value, Fix64.Zero, F64.C0p99);
    }

    /// <summary>Sweeps only the pairs that the solver would act on.</summary>
    public static bool DefaultCCDFilter(CollidablePairHandler pair) => pair.CollisionRule < CollisionRule.NoSolver;
}
