using System.Globalization;

namespace Kelvane.Engine;

/// <summary>From the least severe to the most.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
    Fatal,
}

/// <summary>One line of the log, with the exception that caused it, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null);

/// <summary>The process-wide log. Any thread may write; listeners hear one entry at a time.</summary>
/// <remarks>
/// A message without arguments is taken as it stands. Arguments are formatted in the invariant culture.
/// </remarks>
public static class Log
{
    private static readonly Lock Gate = new();

    /// <summary>Raised on the writing thread.</summary>
    public static event Action<LogEntry>? Written;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static bool IsEnabled(LogLevel level) => level >= MinimumLevel && Written is not null;

    public static void Debug(string message, params ReadOnlySpan<object?> arguments) =>
        Write(LogLevel.Debug, message, arguments);

    public static void Info(string message, params ReadOnlySpan<object?> arguments) =>
        Write(LogLevel.Info, message, arguments);

    public static void Warning(string message, params ReadOnlySpan<object?> arguments) =>
        Write(LogLevel.Warning, message, arguments);

    public static void Error(string message, params ReadOnlySpan<object?> arguments) =>
        Write(LogLevel.Error, message, arguments);

    public static void Fatal(string message, params ReadOnlySpan<object?> arguments) =>
        Write(LogLevel.Fatal, message, arguments);

    /// <summary>Logs an exception at error level.</summary>
    public static void Exception(Exception exception)
    {
        if (IsEnabled(LogLevel.Error))
            Publish(new LogEntry(LogLevel.Error, $"{exception.GetType().Name}: {exception.Message}", exception));
    }

    /// <summary>Runs an action, and logs what it throws instead of passing it on.</summary>
    public static void Guard(Action action) => Guard(action, static action => action());

    /// <inheritdoc cref="Guard(Action)"/>
    public static void Guard<TState>(TState state, Action<TState> action)
    {
        try
        {
            action(state);
        }
        catch (Exception exception)
        {
            Exception(exception);
        }
    }

    /// <summary>Lets a task run without waiting for it, and logs its failure.</summary>
    public static async void LogFailure(this Task task)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException) when (task.IsCanceled)
        {
            // Whoever cancelled the task knows about it.
        }
        catch (Exception exception)
        {
            Exception(exception);
        }
    }

    public static void Write(LogLevel level, string message, params ReadOnlySpan<object?> arguments)
    {
        if (!IsEnabled(level))
            return;
        var text = arguments.IsEmpty ? message : string.Format(CultureInfo.InvariantCulture, message, arguments);
        Publish(new LogEntry(level, text));
    }

    private static void Publish(LogEntry entry)
    {
        lock (Gate)
            Written?.Invoke(entry);
    }
}
