namespace Kelvane.Lockstep.Logging;

/// <summary>One delivered log message, already formatted.</summary>
public class LogEventArgs(LogSeverity logSeverity, string message) : EventArgs
{
    public LogSeverity LogSeverity { get; } = logSeverity;
    public string Message { get; } = message;
}
