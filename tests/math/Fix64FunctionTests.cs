/*
 * Checks the fixed-point functions in three ways: lookup tables against hashes and regenerated
 * files, chosen inputs against exact raw results, and sweeps of inputs against System.Math within
 * a tolerance. The exact cases catch a change of one raw step, while the sweeps show that results
 * follow the real functions. A last test covers arguments that must throw.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using static Kelvane.Mathematics.Tests.Fixed;

namespace Kelvane.Mathematics.Tests;

public class Fix64FunctionTests
{
    [Fact]
    public void The_tables_have_not_changed()
    {
        static string Hash(ReadOnlySpan<long> table) =>
            Convert.ToHexStringLower(SHA256.HashData(MemoryMarshal.AsBytes(table)));

        // The hash covers the table's bytes as they lie in memory, so changing one entry by one
        // step fails here.
        Assert.Equal("c961c966d351773f613616cbb593e8b4c55de47d1d39b6c9d8cc3f6d4a0b58a3", Hash(Fix64.SinLut));
        Assert.Equal("335db3ae988eb72adf47fd97ca02052af3cb407cfff3d3954f6d10ab94850eda", Hash(Fix64.TanLut));
    }

    [Fact]
    public void The_generators_reproduce_the_tables()
    {
        var directory = Directory.CreateTempSubdirectory();
        try
        {
            // The generators write their files into the given directory under the names that
            // AssertMatches reads back.
            Fix64.GenerateSinLut(directory.FullName);
            Fix64.GenerateTanLut(directory.FullName);
            AssertMatches(Fix64.SinLut, Fix64.SinLutFile);
            AssertMatches(Fix64.TanLut, Fix64.TanLutFile);
        }
        finally
        {
            directory.Delete(recursive: true);
        }

        // Seven entries lie so close to a whole raw value that another platform's library may put them one step off.
        void AssertMatches(ReadOnlySpan<long> table, string file)
        {
            var generated = MemoryMarshal
                .Cast<byte, long>(File.ReadAllBytes(Path.Combine(directory.FullName, file)))
                .ToArray();
            // Zip stops at the shorter sequence, so the length check below is what catches missing
            // or extra entries.
            var errors = generated.Zip(table.ToArray(), (a, b) => Math.Abs(a - b)).ToList();
            Assert.Equal(table.Length, generated.Length);
            Assert.InRange(errors.Max(), 0, 1);
            // With no entry more than one step off, the sum counts the entries that differ.
            Assert.InRange(errors.Sum(), 0, 7);
        }
    }

    /// <summary>
    /// Several cases pin edge behaviour: Lerp(3, 5, 2) stops at 5, Clamp(0, 2, 1) returns 2
    /// although its bounds are crossed, Pow2(31) saturates, and Pow(0, -1) is 0. Sin and FastSin of
    /// the same angle differ by one raw step, so neither can stand in for the other where bits
    /// matter.
    /// </summary>
    [Fact]
    public void Worked_values_have_exactly_these_bits()
    {
        (Fix64 Value, long Raw)[] cases =
        [
            (Fix64.Sin(1), 3614090360),
            (Fix64.Sin(Fix64.PiOver2), Fix64.ONE),
            (Fix64.Sin(-Fix64.PiTimes2), 0),
            (Fix64.Sin(Fix64.PiOver4), 3037000498),
            (Fix64.FastSin(Fix64.PiOver4), 3037000499),
            (Fix64.FastCos(0), Fix64.ONE),
            (Fix64.Cos(-Fix64.Pi), -Fix64.ONE),
            (Fix64.Tan(1), 6689015243),
            (Fix64.Tan(-Fix64.PiOver4), -4294967295),
            (Fix64.Atan(-1), -Fix64.PI_OVER_4),
            (Fix64.Atan(Fix64.MaxValue), Fix64.PI_OVER_2 - 2),
            (Fix64.Acos(F64.C0p5), 4497679239),
            (Fix64.Acos(1), 0),
            (Fix64.Acos(-1), Fix64.PI),
            (Fix64.Atan2(-3, -4), -10729221495),
            (Fix64.Atan2(0, 0), 0),
            (Fix64.Atan2(0, -1), Fix64.PI),
            (Fix64.Atan2(-1, 0), -Fix64.PI_OVER_2),
            (Fix64.Atan2(Fix64.MaxValue, Raw(1)), Fix64.PI_OVER_2),
            (Fix64.FastAtan2(1, Raw(65536)), 6746387780),
            (Fix64.Ln(10), 9889527667),
            (Fix64.Log2(Raw(1)), -32 * Fix64.ONE),
            (Fix64.Log2(Fix64.MaxValue), 31 * Fix64.ONE - 1),
            (Fix64.Pow2(-1), Fix64.ONE / 2),
            (Fix64.Pow2(31), long.MaxValue),
            (Fix64.Pow2(Fix64.MinValue), 2),
            (Fix64.Pow(Raw(4166118278), Raw(429496736)), 4281905070),
            (Fix64.Pow(2, 10), 1024 * Fix64.ONE),
            (Fix64.Pow(0, 0), Fix64.ONE),
            (Fix64.Pow(0, -1), 0),
            (Fix64.Lerp(3, 5, 2), 5 * Fix64.ONE),
            (MathHelper.Clamp(0, 2, 1), 2 * Fix64.ONE),
            (MathHelper.WrapAngle(Fix64.Pi), -Fix64.PI - 1),
            (MathHelper.WrapAngle(7), 7 * Fix64.ONE - Fix64.PI_TIMES_2),
            (MathHelper.IEEERemainder(5, 3), -Fix64.ONE),
            (MathHelper.IEEERemainder(5, 0), 5 * Fix64.ONE),
            (MathHelper.ToRadians(180), Fix64.PI + 76),
            (MathHelper.ToDegrees(Fix64.Pi), 180 * Fix64.ONE - 1),
        ];
        Assert.All(cases, item => Assert.Equal(item.Raw, item.Value.RawValue));
    }

    [Fact]
    public void Trigonometry_follows_the_true_functions_in_every_quadrant()
    {
        // The angles run from about −12.5 to 12.5, nearly two full turns each way, so reduction to
        // one turn is exercised for both signs.
        for (var i = -5000; i <= 5000; i++)
        {
            var angle = (Fix64)i / 401;
            var (sine, cosine) = Math.SinCos((double)angle);
            Near(sine, Fix64.Sin(angle), 2e-9);
            Near(cosine, Fix64.Cos(angle), 2e-9);
            Near(sine, Fix64.FastSin(angle), 2e-5);
            Near(cosine, Fix64.FastCos(angle), 2e-5);
            // Near a pole the tangent magnifies small errors by 1 / cos², so the tolerance grows
            // by that factor and the closest angles are skipped.
            if (Math.Abs(cosine) > 0.01)
                Near(sine / cosine, Fix64.Tan(angle), 2e-9 / (cosine * cosine));

            // Scaling by 3 leaves the angle unchanged but keeps the point off the unit circle.
            var (y, x) = ((Fix64)(3 * sine), (Fix64)(3 * cosine));
            Near(Math.Atan2(sine, cosine), Fix64.Atan2(y, x), 1e-8);
            Near(Math.Atan2(sine, cosine), Fix64.FastAtan2(y, x), 0.005);
            // The same counter gives ratios from −1 to 1, the whole domain of Acos.
            var ratio = (Fix64)i / 5000;
            Near(Math.Acos((double)ratio), Fix64.Acos(ratio), 2e-8);
        }
        Near(-0.97047, Fix64.Sin(Fix64.MaxValue), 1e-5);
        // The tangent of a quarter turn must land at the top of the range, between 2147483647 and
        // 2147483648.
        Near(2147483647.5, Fix64.Tan(Fix64.PiOver2), 0.5);
    }

    [Fact]
    public void The_fast_angle_of_a_steep_direction_is_a_quarter_turn()
    {
        // The ratio y / x falls from about 107374 to 43000 in this loop. The square of a ratio
        // above 46341 no longer fits in a Fix64, so the inputs lie on both sides of that limit.
        for (var x = 40_000; x < 100_000; x += 17)
            Near(Math.PI / 2, Fix64.FastAtan2(1, Raw(x)), 1e-4);
    }

    [Fact]
    public void Logarithms_and_powers_follow_the_true_functions()
    {
        for (var i = 1; i <= 2000; i++)
        {
            // Squaring the counter packs the inputs near zero, where the logarithm is steepest;
            // they run from about 0.0003 to 1333.
            var x = (Fix64)(i * i) / 3001;
            Near(Math.Log((double)x), Fix64.Ln(x), 5e-9);
            // Exponents run from about −30.3 to 30.3, close to the ends of the range.
            var exponent = (Fix64)(i - 1000) / 33;
            var power = Math.Pow(2, (double)exponent);
            // The tolerance is relative above 1 and absolute below it, because small results have
            // few raw steps left.
            Near(power, Fix64.Pow2(exponent), 3e-9 * Math.Max(power, 1));
        }
    }

    [Fact]
    public void Arguments_outside_a_domain_throw()
    {
        (Func<Fix64> Call, string Message)[] cases =
        [
            (() => Fix64.Sqrt(Raw(-1)), "Negative value passed to Sqrt"),
            (() => Fix64.Acos(2), "Negative value passed to Sqrt"),
            (() => Fix64.Ln(0), "Non-positive value passed to Ln"),
            (() => Fix64.Pow(-1, 2), "Non-positive value passed to Ln"),
        ];
        // Acos and Pow fail inside Sqrt and Ln, so they carry those messages. Only the start is
        // compared because the exception appends the parameter name.
        foreach (var (call, message) in cases)
            Assert.StartsWith(message, Assert.Throws<ArgumentOutOfRangeException>("x", () => call()).Message);
    }
}
