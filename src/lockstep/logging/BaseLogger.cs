namespace Kelvane.Lockstep.Logging;

/// <summary>A base for components that log through an assignable logger, and are silent without one.</summary>
public class BaseLogger
{
    protected DebugInstance? Debug;

    public void SetLogger(DebugInstance? logger) => Debug = logger;

    public void Log(string format, params object?[]? args) => Debug?.Log(format, args);

    public void LogFormat(string format, params object?[]? args) => Debug?.LogFormat(format, args);

    public void LogError(string format, params object?[]? args) => Debug?.LogError(format, args);

    public void LogError(Exception e) => Debug?.LogError(e);

    public void LogErrorFormat(string format, params object?[]? args) => Debug?.LogErrorFormat(format, args);

    public void Assert(bool val, string msg = "") => Debug?.Assert(val, msg);
}
