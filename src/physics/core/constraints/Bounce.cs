namespace Kelvane.Physics.Core.Constraints;

/// <summary>How fast a contact or a limit sends back what approaches it.</summary>
internal static class Bounce
{
    /// <summary>
    /// Nothing below 0.3 of the threshold, the whole share from the threshold on, and a linear fade in between.
    /// </summary>
    /// <remarks>
    /// With t the threshold and l = 0.3·t: f = clamp((v − l) / (t − l + ε), 0, 1), and the speed is (f·v)·bounciness.
    /// Sums of raw values wrap and never round, so the order of the divisor's terms does not matter.
    /// </remarks>
    public static Fix64 Speed(Fix64 approach, Fix64 threshold, Fix64 bounciness)
    {
        var low = threshold * F64.C0p3;
        var fade = MathHelper.Clamp((approach - low) / (threshold - low + Toolbox.Epsilon), F64.C0, F64.C1);
        return fade * approach * bounciness;
    }
}
