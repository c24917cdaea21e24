using Kelvane.Engine;
using Kelvane.Lockstep.Logging;

namespace Kelvane.Bridge;

/// <summary>
/// Passes the toolkit's messages to the engine's log. Subscribe it to <see cref="Logger.OnMessage"/>.
/// </summary>
public class EngineLogHandler
{
    /// <summary>Trace messages are dropped.</summary>
    public static void OnLog(object? sender, LogEventArgs args)
    {
        switch (args.LogSeverity)
        {
            case LogSeverity.Exception or LogSeverity.Error:
                Log.Error(args.Message);
                break;
            case LogSeverity.Warn:
                Log.Warning(args.Message);
                break;
            case LogSeverity.Info:
                Log.Info(args.Message);
                break;
        }
    }
}
