/*
 * Turns doubles into fixed-point test values, builds initialised colliders of one shape, and
 * captures log messages. It also turns off parallel test runs and the default console logging for
 * the whole assembly.
 */
using System.Runtime.CompilerServices;
using Kelvane.Lockstep.Logging;

// The log, the trace buffer and their settings are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kelvane.Collision2D.Tests;

/// <summary>Short, exact ways to write test values.</summary>
internal static class Make
{
    /// <summary>
    /// One unit is a millionth: 1.5 becomes 1500000. Rounding comes first because the cast alone
    /// would cut a product that falls just below a whole number.
    /// </summary>
    public static LFloat F(double value) => new(true, (long)Math.Round(value * 1e6));

    public static LVector2 V(double x, double y) => new(F(x), F(y));

    public static LVector3 V(double x, double y, double z) => new(F(x), F(y), F(z));

    public static LRect Rect(double x, double y, double xMax, double yMax) =>
        LRect.MinMaxRect(F(x), F(y), F(xMax), F(yMax));

    public static ColliderProxy Collider(CBaseShape shape, LVector2 pos, int layer = 0, bool isStatic = false)
    {
        var collider = new ColliderProxy { LayerType = layer, IsStatic = isStatic };
        collider.Init(new ColliderPrefab { parts = [new ColliderPart { collider = shape }] }, pos);
        return collider;
    }

    /// <summary>The messages that an action logs.</summary>
    public static List<string> Logged(Action action)
    {
        var messages = new List<string>();
        // Held in a variable so that the same delegate is removed afterwards, even when the action
        // throws.
        EventHandler<LogEventArgs> record = (_, entry) => messages.Add(entry.Message);
        Logger.OnMessage += record;
        try
        {
            action();
        }
        finally
        {
            Logger.OnMessage -= record;
        }
        return messages;
    }

    /// <summary>
    /// Runs when the assembly's module is initialised, before its tests can log.
    /// </summary>
    [ModuleInitializer]
    internal static void KeepTheConsoleQuiet() => Logger.OnMessage -= Logger.DefaultServerLogHandler;
}
