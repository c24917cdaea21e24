using System.Diagnostics;
using System.Text;
using Kelvane.Lockstep.Network;

namespace Kelvane.Lockstep.Logging;

internal static class CallStack
{
    // The classes that only pass messages on, so that a printed stack starts at their caller.
    private static readonly HashSet<string?> LoggingLayers =
    [
        typeof(CallStack).FullName,
        typeof(Logger).FullName,
        typeof(Debug).FullName,
        typeof(DebugInstance).FullName,
        typeof(BaseLogger).FullName,
        typeof(Log).FullName,
    ];

    /// <summary>Appends one "Type::Method" line for each frame above the logging layers.</summary>
    /// <remarks>Frames are named without reflection, so that an ahead-of-time compiled program names them too.</remarks>
    public static void AppendTo(StringBuilder text, bool withLineNumbers)
    {
        // Layers are recognised by type and not counted, because the compiler may inline any of them.
        foreach (var frame in new StackTrace(withLineNumbers).GetFrames().SkipWhile(IsLoggingLayer))
        {
            var method = DiagnosticMethodInfo.Create(frame);
            text.Append(method?.DeclaringTypeName).Append("::").Append(method?.Name);
            if (withLineNumbers)
                text.Append(" Line=").Append(frame.GetFileLineNumber());
            text.AppendLine();
        }
    }

    private static bool IsLoggingLayer(StackFrame frame) =>
        LoggingLayers.Contains(DiagnosticMethodInfo.Create(frame)?.DeclaringTypeName);
}
