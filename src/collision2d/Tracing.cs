using Kelvane.Lockstep.Logging;

namespace Kelvane.Collision2D;

/// <summary>Trace lines are built only while a trace file is set: without one they would only be dropped.</summary>
internal static class Tracing
{
    public static bool IsOn => !string.IsNullOrEmpty(Debug.TraceSavePath);
}
