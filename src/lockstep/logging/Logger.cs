using System.Globalization;
using System.Text;

namespace Kelvane.Lockstep.Logging;

/// <summary>The core of the toolkit's logging: a severity mask and one event that carries every message.</summary>
public static class Logger
{
    /// <summary>The severities that are delivered.</summary>
    public static LogSeverity LogSeverityLevel =
        LogSeverity.Exception | LogSeverity.Error | LogSeverity.Warn | LogSeverity.Info;

    /// <summary>The receivers of messages; at first only <see cref="DefaultServerLogHandler"/>.</summary>
    public static event EventHandler<LogEventArgs>? OnMessage = DefaultServerLogHandler;

    /// <summary>Kept for the game's own use; the logger never calls it.</summary>
    public static Action<bool, string>? OnAssert;

    public static void SetLogAllSeverities() =>
        LogSeverityLevel =
            LogSeverity.Exception | LogSeverity.Error | LogSeverity.Warn | LogSeverity.Info | LogSeverity.Trace;

    public static void Info(object? sender, string message, params object?[]? args) =>
        LogMessage(sender, LogSeverity.Info, message, args);

    public static void Warn(object? sender, string message, params object?[]? args) =>
        LogMessage(sender, LogSeverity.Warn, message, args);

    public static void Err(object? sender, string message, params object?[]? args) =>
        LogMessage(sender, LogSeverity.Error, message, args);

    public static void Trace(object? sender, string message, params object?[]? args) =>
        LogMessage(sender, LogSeverity.Trace, message, args);

    public static void Assert(object? sender, bool val, string message)
    {
        if (!val)
            LogMessage(sender, LogSeverity.Error, "AssertFailed!!! " + message);
    }

    /// <summary>Delivers a message. Without arguments the text is taken as it is, braces included.</summary>
    public static void LogMessage(object? sender, LogSeverity sev, string format, params object?[]? args)
    {
        if (OnMessage is not { } receivers || (sev & LogSeverityLevel) == 0)
            return;
        var text = args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, format, args) : format;
        receivers(sender, new LogEventArgs(sev, text));
    }

    /// <summary>Prints the message to standard output, followed by the call stack if it is an error.</summary>
    public static void DefaultServerLogHandler(object? sernder, LogEventArgs logArgs)
    {
        var text = new StringBuilder().AppendLine(logArgs.Message);
        if ((logArgs.LogSeverity & (LogSeverity.Exception | LogSeverity.Error)) != 0)
            CallStack.AppendTo(text, withLineNumbers: true);
        Console.Write(text.ToString());
    }

    /// <summary>The way in for the facades, whose sender is always the integer 0.</summary>
    internal static void LogPrefixed(LogSeverity sev, string prefix, string format, object?[]? args)
    {
        if ((sev & LogSeverityLevel) != 0)
            LogMessage(0, sev, prefix + format, args);
    }
}
