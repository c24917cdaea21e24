namespace Kelvane.Lockstep.Logging;

/// <summary>Sample marks for game code to leave in place. They record nothing.</summary>
public class Profiler
{
    public static void BeginSample(object obj) { }

    public static void EndSample(object obj) { }

    public static void BeginSample(string tag) { }

    public static void EndSample() { }
}
