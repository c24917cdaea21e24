using System.Runtime.InteropServices;

namespace Kelvane.Mathematics.Algebra;

/// <summary>The 4×4 inverse, found by elimination on [matrix | identity].</summary>
public static class Matrix4x8
{
    /// <summary>Inverts a matrix. A singular one gives false and the zero matrix.</summary>
    public static bool Invert(ref FixMatrix m, out FixMatrix r)
    {
        r = m;
        return Matrix3x6.InvertInPlace(MemoryMarshal.Cast<FixMatrix, Fix64>(new Span<FixMatrix>(ref r)), 4);
    }
}
