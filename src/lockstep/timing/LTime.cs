namespace Kelvane.Lockstep.Timing;

/// <summary>Wall-clock time in seconds and a frame counter. It differs between peers: never simulate with it.</summary>
public class LTime
{
#pragma warning disable RS0030 // This class is the toolkit's one reading of the wall clock.
    /// <summary>The monotonic source of time. Call <see cref="DoStart"/> after replacing it.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;
#pragma warning restore RS0030

    private static long _initTime = Clock.GetTimestamp();
    private static long lastFrameTime = _initTime;

    public static int frameCount { get; set; }

    /// <summary>The time between the last two updates.</summary>
    public static float deltaTime { get; set; }

    /// <summary>The time from the start to the last update.</summary>
    public static float timeSinceLevelLoad { get; set; }

    /// <summary>The time from the start to now.</summary>
    public static float realtimeSinceStartup => (float)Clock.GetElapsedTime(_initTime).TotalSeconds;

    public static long realtimeSinceStartupMS => Clock.GetElapsedTime(_initTime).Ticks / TimeSpan.TicksPerMillisecond;

    public static void DoStart() => _initTime = lastFrameTime = Clock.GetTimestamp();

    public static void DoUpdate()
    {
        var now = Clock.GetTimestamp();
        deltaTime = (float)Clock.GetElapsedTime(lastFrameTime, now).TotalSeconds;
        timeSinceLevelLoad = (float)Clock.GetElapsedTime(_initTime, now).TotalSeconds;
        frameCount++;
        lastFrameTime = now;
    }
}
