/*
 * Checks what Logger, Debug and BaseLogger emit, with which severity, and how Debug's trace text
 * reaches its file. These settings are static, so the class joins the ProcessWide collection,
 * remembers the severity mask when xUnit builds the instance for a test, and puts mask, prefix and
 * trace path back in Dispose. LogCapture collects the messages, and TempFolder holds the trace
 * files.
 */
using Kelvane.Lockstep.Logging;

namespace Kelvane.Lockstep.Tests;

[Collection(ProcessWide.Name)]
public sealed class LoggingTests : IDisposable
{
    private readonly LogSeverity _mask = Logger.LogSeverityLevel;

    public void Dispose()
    {
        Debug.Close();
        (Logger.LogSeverityLevel, Debug.prefix, Debug.TraceSavePath) = (_mask, "", null);
    }

    [Fact]
    public void Messages_are_masked_prefixed_and_formatted_only_with_arguments()
    {
        using var log = new LogCapture();
        // This message is masked. Its malformed placeholder would make formatting throw, so the
        // mask has to be tested before the text is formatted.
        Logger.Trace(0, "masked {broken", 1);
        Logger.SetLogAllSeverities();
        Logger.Trace(0, "traced");
        Debug.prefix = "p:";
        // Without arguments the braces stay as they are; the next call has one, and its {0}
        // becomes 5.
        Debug.Log("{0}");
        Debug.LogWarning("{0}", 5);
        Debug.LogError(new Exception("{x}"));
        Debug.Assert(true, "holds");
        Debug.Assert(false, "fails");
        var component = new BaseLogger();
        // No logger is set yet, so this text must be missing from the list below.
        component.Log("nowhere");
        component.SetLogger(new DebugInstance("c:"));
        component.Assert(false, "too");

        Assert.Equal(
            ["traced", "p:{0}", "p:5", "p:System.Exception: {x}", "AssertFailed!!! p:fails", "AssertFailed!!! c:too"],
            log.Messages
        );
        // Trace gives 16, Log 8, LogWarning 4, and errors and failed assertions 2.
        Assert.Equal([16, 8, 4, 2, 2, 2], log.Entries.Select(e => (int)e.LogSeverity));
    }

    [Fact]
    public void The_console_shows_an_error_with_the_stack_of_its_caller()
    {
        var lines = LogCapture
            .ConsoleOutputOf(() =>
            {
                Debug.Log("plain");
                Debug.LogError("broken");
                Debug.Log("end");
            })
            .Split(Environment.NewLine);
        // The line after the error is a stack frame, which must name this class and not the
        // logging code.
        Assert.Equal(["plain", "broken"], lines[..2]);
        Assert.Matches(@"^Kelvane\.Lockstep\.Tests\.LoggingTests.*::.* Line=\d+$", lines[2]);
    }

    [Fact]
    public void The_trace_is_flushed_past_its_limit_and_replaces_an_older_one()
    {
        using var folder = new TempFolder();
        // Text of exactly the limit stays in memory; the next call passes the limit and writes
        // both. What is traced after that is still buffered when Close drops it.
        var full = new string('x', Debug.traceDumpLen);
        Debug.TraceSavePath = folder["new/trace.txt"];
        Debug.Trace(full);
        Assert.False(File.Exists(Debug.TraceSavePath));
        Debug.Trace("é");
        Debug.Trace("discarded");
        Debug.Close();
        Assert.Equal(full + "é", File.ReadAllText(Debug.TraceSavePath));

        // Tracing after Close starts the file anew, while two flushes without a Close between them
        // add to the same file.
        Debug.Trace("a", isNewLine: true);
        Debug.FlushTrace();
        Debug.Trace("b");
        Debug.FlushTrace();
        Debug.Close();
        Assert.Equal(["a", "b"], File.ReadAllLines(Debug.TraceSavePath));
    }

    [Fact]
    public void Without_a_trace_file_the_text_past_the_limit_is_dropped_rather_than_kept_for_ever()
    {
        using var folder = new TempFolder();
        // The second call passes the limit with no file to write to, so both texts go and "kept"
        // starts afresh.
        Debug.Trace(new string('x', Debug.traceDumpLen));
        Debug.Trace("dropped");
        Debug.Trace("kept");
        // A flush without a file leaves the text for the file that is set later.
        Debug.FlushTrace();
        Debug.Trace(", and this");
        Debug.TraceSavePath = folder["trace.txt"];
        Debug.FlushTrace();
        Assert.Equal("kept, and this", File.ReadAllText(Debug.TraceSavePath));
    }
}
