/*
 * Forwards messages to Logger with a prefix held by each instance, which SetPrefix changes for
 * later calls only.
 */
namespace Kelvane.Lockstep.Logging;

/// <summary>The message calls of <see cref="Debug"/> with a prefix of their own.</summary>
public class DebugInstance(string prefix)
{
    private string _prefix = prefix;

    public void SetPrefix(string prefix) => _prefix = prefix;

    /// <summary>
    /// The prefix is joined before formatting, so with arguments its braces count as placeholders
    /// too.
    /// </summary>
    public void Log(string format, params object?[]? args) =>
        Logger.LogPrefixed(LogSeverity.Info, _prefix, format, args);

    public void LogFormat(string format, params object?[]? args) => Log(format, args);

    public void LogError(string format, params object?[]? args) =>
        Logger.LogPrefixed(LogSeverity.Error, _prefix, format, args);

    /// <summary>
    /// Passed without arguments, so braces in the exception text stay literal.
    /// </summary>
    public void LogError(Exception e) => LogError(e.ToString());

    public void LogErrorFormat(string format, params object?[]? args) => LogError(format, args);

    public void Assert(bool val, string msg = "")
    {
        if (!val)
            Logger.Assert(0, val, _prefix + msg);
    }
}
