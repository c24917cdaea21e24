using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Input;
using Kelvane.Engine.Scenes;

// A process has one frame loop at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kelvane.Testing;

/// <summary>A headless frame loop with folders of its own, which records the log.</summary>
internal sealed class TestLoop : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> entries = [];

    public TestLoop(Action<HostSettings>? configure = null)
    {
        Folder = Directory.CreateTempSubdirectory("kelvane-").FullName;
        var settings = new HostSettings
        {
            InstallFolder = Folder,
            StreamingFolder = Directory.CreateDirectory(Path.Join(Folder, "streaming")).FullName,
            PersistentFolder = Directory.CreateDirectory(Path.Join(Folder, "data")).FullName,
            Browser = OpenedAddresses.Add,
            Input = Input,
        };
        configure?.Invoke(settings);
        Loop = new FrameLoop(settings);
        Log.Written += entries.Enqueue;
    }

    public FrameLoop Loop { get; }

    public HostSettings Settings => Loop.Settings;

    /// <summary>Deleted with the loop.</summary>
    public string Folder { get; }

    public QueuedInput Input { get; } = new();

    public List<Uri> OpenedAddresses { get; } = [];

    public IReadOnlyCollection<LogEntry> Entries => entries;

    public string[] Messages => [.. entries.Select(entry => entry.Message)];

    public string[] Errors => [.. entries.Where(entry => entry.Level >= LogLevel.Error).Select(entry => entry.Message)];

    public void Step(int frames = 1, float seconds = 1f / 60)
    {
        for (var i = 0; i < frames; i++)
            Loop.Step(seconds);
    }

    /// <summary>
    /// Steps until the condition holds, for work that takes real time. Fails with the log after a minute.
    /// </summary>
    public void StepUntil(Func<bool> condition, float seconds = 1f / 60)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromMinutes(1))
                Assert.Fail($"The condition never held. The log ends:\n{string.Join('\n', Messages.TakeLast(30))}");
            Loop.Step(seconds);
            Thread.Sleep(watch.ElapsedMilliseconds < 20 ? 0 : 1);
        }
    }

    /// <summary>The screen pixel in the middle of the object's rectangle.</summary>
    public static Vector2 CenterOf(SceneObject target) =>
        Vector2.Transform(target.Rect.Bounds.Center, target.Rect.ToScreen);

    /// <summary>Clicks whatever is topmost in the middle of the object's rectangle, and runs a frame.</summary>
    public void Click(SceneObject target)
    {
        Input.MovePointer(CenterOf(target));
        Input.Press();
        Input.Release();
        Step();
    }

    public void Dispose()
    {
        Loop.Dispose();
        Log.Written -= entries.Enqueue;
        Directory.Delete(Folder, recursive: true);
    }
}
