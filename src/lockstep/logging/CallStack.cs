using System.Diagnostics;
using System.Text;

namespace Kelvane.Lockstep.Logging;

/// <summary>Marks a class that only passes messages on, so that a printed stack starts at its caller.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
internal sealed class LoggingLayerAttribute : Attribute;

[LoggingLayer]
internal static class CallStack
{
    /// <summary>Appends one "Type::Method" line for each frame above the logging layers.</summary>
    public static void AppendTo(StringBuilder text, bool withLineNumbers)
    {
        // Layers are recognised by type and not counted, because the compiler may inline any of them.
        foreach (var frame in new StackTrace(withLineNumbers).GetFrames().SkipWhile(IsLoggingLayer))
        {
            var method = frame.GetMethod();
            text.Append(method?.DeclaringType?.FullName).Append("::").Append(method?.Name);
            if (withLineNumbers)
                text.Append(" Line=").Append(frame.GetFileLineNumber());
            text.AppendLine();
        }
    }

    private static bool IsLoggingLayer(StackFrame frame) =>
        frame.GetMethod()?.DeclaringType?.IsDefined(typeof(LoggingLayerAttribute), false) == true;
}
