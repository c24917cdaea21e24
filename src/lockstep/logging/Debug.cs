using System.Text;

namespace Kelvane.Lockstep.Logging;

/// <summary>The toolkit's log calls, with a common prefix, and a trace buffer that is flushed to a file.</summary>
/// <remarks>The trace operations take no lock: call them from one thread at a time.</remarks>
public class Debug
{
    /// <summary>Put in front of every message.</summary>
    public static string prefix = "";

    /// <summary>
    /// The trace file. While it is empty, trace text collects in memory, and is dropped once it passes
    /// <see cref="traceDumpLen"/>.
    /// </summary>
    public static string? TraceSavePath;

    /// <summary>The length in characters above which <see cref="Trace"/> flushes.</summary>
    public static int traceDumpLen = 0x20000;

    private static readonly StringBuilder _traceSb = new();
    private static Stream? _stream;

    public static void Log(string format, params object?[]? args) =>
        Logger.LogPrefixed(LogSeverity.Info, prefix, format, args);

    public static void LogFormat(string format, params object?[]? args) => Log(format, args);

    public static void LogWarning(string format, params object?[]? args) =>
        Logger.LogPrefixed(LogSeverity.Warn, prefix, format, args);

    public static void LogError(string format, params object?[]? args) =>
        Logger.LogPrefixed(LogSeverity.Error, prefix, format, args);

    public static void LogError(Exception e) => LogError(e.ToString());

    public static void LogErrorFormat(string format, params object?[]? args) => LogError(format, args);

    public static void Assert(bool val, string msg = "")
    {
        if (!val)
            Logger.Assert(0, val, prefix + msg);
    }

    /// <summary>Appends to the trace buffer, which bypasses <see cref="Logger"/> and its mask.</summary>
    public static void Trace(string msg, bool isNewLine = false, bool isNeedLogTrace = false)
    {
        _traceSb.Append(msg);
        if (isNewLine)
            _traceSb.AppendLine();
        if (isNeedLogTrace)
            CallStack.AppendTo(_traceSb, withLineNumbers: false);
        if (_traceSb.Length <= traceDumpLen)
            return;
        // Without a file nothing would ever empty the buffer.
        if (string.IsNullOrEmpty(TraceSavePath))
            _traceSb.Clear();
        else
            FlushTrace();
    }

    /// <summary>
    /// Moves the buffer to the trace file. Without a file it does nothing, and the text waits for one. Opening the
    /// file discards what an earlier run left there.
    /// </summary>
    public static void FlushTrace()
    {
        if (string.IsNullOrEmpty(TraceSavePath))
            return;
        _stream ??= OpenTraceFile(Path.GetFullPath(TraceSavePath));
        _stream.Write(Encoding.UTF8.GetBytes(_traceSb.ToString()));
        _stream.Flush();
        _traceSb.Clear();
    }

    /// <summary>Closes the trace file and discards the text that was not flushed.</summary>
    public static void Close()
    {
        _stream?.Dispose();
        _stream = null;
        _traceSb.Clear();
    }

    private static FileStream OpenTraceFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }
}
