using Kelvane.Lockstep.Logging;

namespace Kelvane.Lockstep.Tests;

/// <summary>Tests that use the log, the clock or another process-wide setting.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class ProcessWide
{
    public const string Name = "process-wide";
}

/// <summary>Takes the place of the console handler while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<LogEventArgs> Entries = [];

    public LogCapture()
    {
        Logger.OnMessage -= Logger.DefaultServerLogHandler;
        Logger.OnMessage += Add;
    }

    public string[] Messages => [.. Entries.Select(e => e.Message)];
    public string[] Errors => [.. Entries.Where(e => e.LogSeverity == LogSeverity.Error).Select(e => e.Message)];

    public void Dispose()
    {
        Logger.OnMessage -= Add;
        Logger.OnMessage += Logger.DefaultServerLogHandler;
    }

    /// <summary>What an action prints to standard output.</summary>
    public static string ConsoleOutputOf(Action action)
    {
        var (original, output) = (Console.Out, new StringWriter());
        Console.SetOut(output);
        try
        {
            action();
        }
        finally
        {
            Console.SetOut(original);
        }
        return output.ToString();
    }

    private void Add(object? sender, LogEventArgs entry) => Entries.Add(entry);
}
