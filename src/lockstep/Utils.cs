using Kelvane.Lockstep.Timing;

namespace Kelvane.Lockstep;

/// <summary>What a host calls to drive the clock and the routines.</summary>
public static class Utils
{
    /// <summary>Call once. <see cref="LTimer"/> is started and updated separately.</summary>
    public static void StartServices()
    {
        LTime.DoStart();
        CoroutineHelper.DoStart();
    }

    /// <summary>Call every frame.</summary>
    public static void UpdateServices()
    {
        LTime.DoUpdate();
        CoroutineHelper.DoUpdate();
    }
}
