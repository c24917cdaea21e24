/*
 * Forwards static calls to one shared generator, so a draw by one caller shifts what others get
 * next, and SetSeed restarts the sequence by replacing the generator.
 */
namespace Kelvane.Lockstep.Numerics;

/// <summary>The process-wide <see cref="Random"/>. It is not rolled back.</summary>
public class LRandom
{
    private static Random _i = new(3274);

    public static void SetSeed(uint seed) => _i = new Random(seed);

    public static uint Next() => _i.Next();

    public static uint Next(uint max) => _i.Next(max);

    public static int Next(int max) => _i.Next(max);

    public static uint Range(uint min, uint max) => _i.Range(min, max);

    public static int Range(int min, int max) => _i.Range(min, max);
}
