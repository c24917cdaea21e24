namespace Kelvane.Lockstep.Logging;

/// <summary>The kind of a log message, or a mask of kinds.</summary>
[Flags]
public enum LogSeverity
{
    Exception = 1,
    Error = 2,
    Warn = 4,
    Info = 8,
    Trace = 16,
}
