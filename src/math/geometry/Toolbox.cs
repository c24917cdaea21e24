using Kelvane.Mathematics.Algebra;

namespace Kelvane.Mathematics.Geometry;

/// <summary>Geometric queries, tolerances and common values. The queries keep no state and run on any thread.</summary>
public static partial class Toolbox
{
    /// <summary>About 1e−5: the tolerance of barycentric bounds and of hull volumes.</summary>
    public static readonly Fix64 BigEpsilon = F64.C1 / 100_000;

    /// <summary>About 1e−7: the tolerance of tests for parallelism and degeneracy.</summary>
    public static readonly Fix64 Epsilon = F64.C1 / 10_000_000;

    // Read-only, so that no assignment anywhere can change what every peer computes. A method that takes one of
    // them by ref gets a local copy.

    /// <summary>Stands for "no vector".</summary>
    public static readonly FixVector3 NoVector = new(-Fix64.MaxValue, -Fix64.MaxValue, -Fix64.MaxValue);
    public static readonly FixVector3 BackVector = FixVector3.Backward;
    public static readonly FixVector3 DownVector = FixVector3.Down;
    public static readonly FixVector3 ForwardVector = FixVector3.Forward;
    public static readonly FixQuaternion IdentityOrientation = FixQuaternion.Identity;
    public static readonly FixVector3 LeftVector = FixVector3.Left;
    public static readonly FixVector3 RightVector = FixVector3.Right;
    public static readonly FixVector3 UpVector = FixVector3.Up;
    public static readonly FixMatrix ZeroMatrix;
    public static readonly FixVector3 ZeroVector = FixVector3.Zero;
    public static readonly RigidTransform RigidIdentity = RigidTransform.Identity;

    /// <summary>a·b − c·d on the raw values, neither rounded nor wrapped.</summary>
    private static Int128 ExactCross(Fix64 a, Fix64 b, Fix64 c, Fix64 d) =>
        Math.BigMul(a.RawValue, b.RawValue) - Math.BigMul(c.RawValue, d.RawValue);
}
