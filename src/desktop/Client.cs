using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using System.Text;
using Kelvane.Desktop.Window;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Shell.Forms;

namespace Kelvane.Desktop;

/// <summary>Runs the frame loop in real time, in a window or without one, until something ends it.</summary>
internal sealed class Client(ClientOptions options)
{
    private const int FramesPerSecond = 60;

    // After a stall the game falls behind the clock rather than leaping ahead.
    private const double LongestFrameSeconds = 0.25;

    private volatile bool isInterrupted;

    /// <summary>Reads the command line, and gives the exit code of <paramref name="play"/>.</summary>
    public static int Run(ClientCommand command, string[] args, Func<ClientOptions, int> play)
    {
        Console.OutputEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        Log.Written += Print;
        try
        {
            return command.Run(args, play);
        }
        catch (ClientException exception)
        {
            return Refuse(exception.Message);
        }
    }

    /// <summary>Says why the client cannot run, and gives the exit code for that.</summary>
    /// <remarks>The line is the last that the process writes: what is logged after it is not printed.</remarks>
    public static int Refuse(string reason)
    {
        Log.Written -= Print;
        Console.Out.Flush();
        Console.Error.WriteLine($"kelvane: {reason}");
        return 1;
    }

    private static void Print(LogEntry entry) =>
        Console.WriteLine($"[{entry.Level}] {entry.Exception?.ToString() ?? entry.Message}");

    /// <summary>Turns a failure to write into one line for the user.</summary>
    public static void Writing(string path, Action write)
    {
        try
        {
            write();
        }
        catch (Exception exception) when (StorageFault.Is(exception))
        {
            throw new ClientException($"Cannot write to '{path}': {exception.Message}");
        }
    }

    /// <param name="buildStartScene">Runs again at each restart of the framework.</param>
    /// <param name="state">As for a <see cref="FrameLimit"/>.</param>
    /// <returns>The exit code.</returns>
    public int Play(Action buildStartScene, Func<StartState> state) =>
        Run(buildStartScene, state) is { } failure ? Refuse(failure) : 0;

    /// <summary>Plays, and gives the reason why the run failed, once the scene and the window have gone.</summary>
    private string? Run(Action buildStartScene, Func<StartState> state)
    {
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);
        var settings = MakeSettings();
        CompileAhead(settings.CacheFolder);
        using var window = options.IsHeadless ? null : GameWindow.Open("Kelvane", options.Fonts);
        if (window is not null)
            (settings.Display, settings.Input) = (window.Display, window.Input);

        using var loop = new FrameLoop(settings);
        loop.LoadStartScene(buildStartScene);
        var limit = new FrameLimit(options.Frames, state);
        RunFrames(loop, window, limit);
        if (options.Screenshot is { } path)
            Writing(path, () => File.WriteAllBytes(path, window!.Capture().EncodePng()));
        return limit.Failure;
    }

    // The runtime notes which methods a start needs, and compiles them on another thread at the next start. The notes
    // only save time, so a cache folder that cannot be made, such as where a file has its name, costs only that.
    private static void CompileAhead(string cacheFolder)
    {
        try
        {
            Directory.CreateDirectory(cacheFolder);
        }
        catch (Exception exception) when (StorageFault.Is(exception))
        {
            Log.Warning(
                $"The start-up code is compiled as it is needed: cannot write to '{cacheFolder}': {exception.Message}"
            );
            return;
        }
        ProfileOptimization.SetProfileRoot(cacheFolder);
        ProfileOptimization.StartProfile("start-up.profile");
    }

    private HostSettings MakeSettings()
    {
        var settings = new HostSettings { Platform = options.Platform };
        settings.StreamingFolder = options.StreamingFolder ?? settings.StreamingFolder;
        settings.PersistentFolder = options.DataFolder ?? settings.PersistentFolder;
        DataFolderLock.Take(settings.PersistentFolder);
        if (options.AcceptsPrivacy)
            Preferences.In(settings.PersistentFolder).SetInt(UIFormLogic_GameLaunchLoading.ConsentPreference, 1);
        return settings;
    }

    // The last frame is drawn but not presented, which leaves it in place for a screenshot.
    private void RunFrames(FrameLoop loop, GameWindow? window, FrameLimit limit)
    {
        var frameLength = TimeSpan.FromSeconds(1.0 / FramesPerSecond);
        var clock = Stopwatch.StartNew();
        var (previous, due) = (-frameLength, TimeSpan.Zero);
        while (true)
        {
            var now = clock.Elapsed;
            var isLast = limit.IsLastFrame(now);
            loop.Step((float)Math.Min((now - previous).TotalSeconds, LongestFrameSeconds));
            previous = now;
            if (isLast)
                return;
            if (loop.IsQuitRequested || isInterrupted || window is { IsClosing: true })
            {
                limit.EndedEarly();
                return;
            }

            window?.Present();
            due += frameLength;
            if (due - clock.Elapsed is { Ticks: > 0 } rest)
                Thread.Sleep(rest);
            else
                due = clock.Elapsed;
        }
    }

    // A second signal is left to end the process, in case the frame never finishes.
    private void Interrupt(PosixSignalContext signal)
    {
        signal.Cancel = !isInterrupted;
        isInterrupted = true;
    }
}
