/*
 * Checks that MathChecker.Validate accepts zero values and rejects a saturated number wherever it
 * sits in a type. Check does the work for one type and relies on its being made of Fix64 values
 * only.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kelvane.Mathematics.Algebra;
using Kelvane.Mathematics.Geometry;

namespace Kelvane.Mathematics.Tests;

public class MathCheckerTests
{
    [Fact]
    public void A_saturated_value_is_found_in_any_component()
    {
        Check<Fix64>(MathChecker.Validate);
        Check<FixVector3>(MathChecker.Validate);
        Check<FixQuaternion>(MathChecker.Validate);
        Check<Matrix2x2>(MathChecker.Validate);
        Check<Matrix2x3>(MathChecker.Validate);
        Check<Matrix3x2>(MathChecker.Validate);
        Check<Matrix3x3>(MathChecker.Validate);
        Check<FixMatrix>(MathChecker.Validate);
        Check<RigidTransform>(MathChecker.Validate);
        Check<AffineTransform>(MathChecker.Validate);
        Check<BoundingBox>(MathChecker.Validate);
        Check<BoundingSphere>(MathChecker.Validate);
    }

    private static void Check<T>(Action<T> validate)
        where T : unmanaged
    {
        // The zero value must pass, or the failures below would prove nothing about the component
        // being set.
        validate(default);
        for (var i = 0; i < Unsafe.SizeOf<T>() / sizeof(long); i++)
        {
            T value = default;
            // Views the value as a run of Fix64 and saturates one slot, leaving the others zero,
            // so only that slot can cause the exception. Even slots get MaxValue and odd ones
            // MinValue.
            MemoryMarshal.Cast<T, Fix64>(new Span<T>(ref value))[i] = i % 2 == 0 ? Fix64.MaxValue : Fix64.MinValue;
            Assert.Equal("Invalid value.", Assert.Throws<NotFiniteNumberException>(() => validate(value)).Message);
        }
    }
}
