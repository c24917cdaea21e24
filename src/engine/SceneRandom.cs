namespace Kelvane.Engine;

/// <summary>Random numbers for the main thread. They are not for lockstep simulation.</summary>
public static class SceneRandom
{
    private static Random source = new();

    public static void Seed(int seed) => source = new Random(seed);

    /// <summary>An integer in [min, max), or min when the two are equal.</summary>
    public static int Integer(int min, int max) => source.Next(min, max);

    /// <summary>A number in [min, max].</summary>
    public static float Between(float min, float max) => min + (max - min) * source.NextSingle();
}
