/*
 * Sends one message per listed severity through the handler and checks the level at which the
 * engine's log passes it on, where a null level means that it never arrives.
 */
using Kelvane.Engine;
using Kelvane.Lockstep.Logging;

namespace Kelvane.Bridge.Tests;

public class EngineLogHandlerTests
{
    [Theory]
    [InlineData(LogSeverity.Exception, LogLevel.Error)]
    [InlineData(LogSeverity.Error, LogLevel.Error)]
    [InlineData(LogSeverity.Warn, LogLevel.Warning)]
    [InlineData(LogSeverity.Info, LogLevel.Info)]
    [InlineData(LogSeverity.Trace, null)]
    public void A_message_reaches_the_engine_unchanged_at_its_level(LogSeverity severity, LogLevel? expected)
    {
        // The placeholder would betray formatting on the way: a changed text no longer matches in
        // Listen.
        const string text = "from the toolkit {0}";
        LogLevel? heard = null;
        Log.Written += Listen;
        try
        {
            EngineLogHandler.OnLog(0, new LogEventArgs(severity, text));
        }
        finally
        {
            Log.Written -= Listen;
        }
        Assert.Equal(expected, heard);

        void Listen(LogEntry entry) => heard = entry.Message == text ? entry.Level : heard;
    }
}
