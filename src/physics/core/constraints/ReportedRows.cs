namespace Kelvane.Physics.Core.Constraints;

/// <summary>The constant rows that the Jacobian getters report. No solve uses them.</summary>
internal static class ReportedRows
{
    public static void Zero(out FixVector3 x, out FixVector3 y) => x = y = FixVector3.Zero;

    public static void Zero(out FixVector3 x, out FixVector3 y, out FixVector3 z) => x = y = z = FixVector3.Zero;

    /// <summary>
    /// Right, up and backward, for either connection: the third row is (0, 0, −1), and B's are not negated.
    /// </summary>
    public static void Unit(out FixVector3 x, out FixVector3 y, out FixVector3 z) =>
        (x, y, z) = (FixVector3.Right, FixVector3.Up, FixVector3.Backward);
}
