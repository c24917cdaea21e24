using Kelvane.Engine.Animation;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Input;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Engine;

/// <summary>Runs the scene, a frame at a time, on a clock that the caller supplies.</summary>
/// <remarks>
/// A process has one loop at a time. The thread that steps it is the main thread; only <see cref="Post"/> and
/// <see cref="PostHostMessage"/> may be called from others. What a callback throws is logged, and the frame goes on.
/// </remarks>
public sealed class FrameLoop : IDisposable
{
    private static FrameLoop? current;

    private readonly MainThreadContext context = new();
    private readonly Action[][] stages = [.. Enum.GetValues<FrameStage>().Select(_ => Array.Empty<Action>())];
    private readonly CancellationTokenSource stopping = new();
    private readonly WorldPainter world = new();
    private readonly UIComposer ui;
    private readonly PointerRouter pointer;
    private Action? buildStartScene;
    private double unsteppedSeconds;
    private bool reloadRequested;
    private bool stepping;

    public FrameLoop(HostSettings? settings = null)
    {
        Settings = settings ?? new HostSettings();
        Stopping = stopping.Token;
        ui = new UIComposer(Scene);
        pointer = new PointerRouter(ui);
        if (Interlocked.CompareExchange(ref current, this, null) is not null)
            throw new InvalidOperationException("A frame loop is running already.");
        FrameTime.Reset();
        UserInput.Reset();
        AddCallback(FrameStage.Tweens, () => Tween.AdvanceAll(Tweens));
    }

    /// <summary>
    /// Raised before the scene's objects are destroyed, for a reload or because the loop is disposed.
    /// </summary>
    public event Action? SceneEnding;

    public static FrameLoop Current => current ?? throw new InvalidOperationException("No frame loop is running.");

    public static bool IsRunning => current is not null;

    public HostSettings Settings { get; }

    /// <summary>Set by <see cref="HostApp.Quit"/>. The host should stop stepping and dispose of the loop.</summary>
    public bool IsQuitRequested { get; internal set; }

    /// <summary>Cancelled when the loop is disposed.</summary>
    public CancellationToken Stopping { get; }

    internal SceneGraph Scene { get; } = new();

    internal RoutineScheduler Routines { get; } = new();

    internal List<Tween> Tweens { get; } = [];

    internal Preferences Preferences => field ??= Preferences.In(Settings.PersistentFolder);

    /// <summary>Builds the start scene, and remembers how, so that it can be loaded again.</summary>
    /// <remarks>The components hear that they were created once <paramref name="build"/> has returned.</remarks>
    public void LoadStartScene(Action build)
    {
        buildStartScene = build;
        Invoke(() => SceneObject.Assemble(build));
    }

    /// <summary>
    /// At the end of the frame, destroys all that does not survive scene loads and builds the start scene.
    /// </summary>
    public void ReloadStartScene() => reloadRequested = true;

    /// <summary>Calls <paramref name="callback"/> at that stage of every frame.</summary>
    public void AddCallback(FrameStage stage, Action callback) =>
        stages[(int)stage] = [.. stages[(int)stage], callback];

    /// <summary>Runs <paramref name="work"/> on the main thread at the start of the next frame.</summary>
    public void Post(Action work) => context.Post(static work => ((Action)work!)(), work);

    /// <summary>
    /// Next frame, calls the method of that name on the components of the active object of that name.
    /// </summary>
    public void PostHostMessage(string objectName, string methodName, string message) =>
        Post(() => Deliver(objectName, methodName, message));

    /// <summary>Runs <paramref name="work"/> now, between frames, so that its awaits resume in later frames.</summary>
    public void Invoke(Action work)
    {
        using var scope = context.Enter();
        work();
    }

    /// <summary>Runs one frame that lasts <paramref name="seconds"/> of unscaled time.</summary>
    public void Step(float seconds = 1f / 60)
    {
        ObjectDisposedException.ThrowIf(current != this, this);
        if (!(seconds >= 0 && float.IsFinite(seconds)))
            throw new ArgumentOutOfRangeException(nameof(seconds));
        if (stepping)
            throw new InvalidOperationException("A frame cannot be stepped from inside a frame.");

        using var scope = context.Enter();
        stepping = true;
        try
        {
            FrameTime.Advance(seconds);
            RunFrame();
        }
        finally
        {
            stepping = false;
        }
    }

    /// <summary>Ends the scene, survivors included, and cancels running requests.</summary>
    public void Dispose()
    {
        if (current != this)
            return;
        using (context.Enter())
        {
            RaiseSceneEnding();
            Scene.DestroyAll(spareSurvivors: false);
        }
        stopping.Cancel();
        current = null;
    }

    private void RunFrame()
    {
        context.RunPosted();
        Scene.StartNewComponents();
        RunFixedSteps();
        Log.Guard(this, static loop => UserInput.Read(loop.Settings.Input, loop.pointer));
        Run(FrameStage.Services);
        Run(FrameStage.Resources);
        Run(FrameStage.Events);
        Run(FrameStage.Procedures);
        Run(FrameStage.Forms);
        Scene.CallStarted(static component => component.OnUpdate());
        Routines.Resume(endOfFrame: false);
        Run(FrameStage.Tweens);
        Scene.CallStarted(static component => component.OnLateUpdate());
        Draw();
        Routines.Resume(endOfFrame: true);
        Scene.DestroyDoomed();
        ReloadIfRequested();
    }

    private void RunFixedSteps()
    {
        unsteppedSeconds += FrameTime.Delta;
        for (; unsteppedSeconds >= FrameTime.FixedStep; unsteppedSeconds -= FrameTime.FixedStep)
            Scene.CallStarted(static component => component.OnFixedStep());
    }

    private void Run(FrameStage stage)
    {
        foreach (var callback in stages[(int)stage])
            Log.Guard(callback);
    }

    private void Draw()
    {
        var display = Settings.Display;
        world.Paint(Scene, display);
        Log.Guard((ui, display), static call => call.ui.Paint(call.display));
        display.EndFrame();
    }

    private void ReloadIfRequested()
    {
        if (!reloadRequested)
            return;
        RaiseSceneEnding();
        Scene.DestroyAll(spareSurvivors: true);
        reloadRequested = false;
        if (buildStartScene is not null)
            Log.Guard(buildStartScene, SceneObject.Assemble);
    }

    private void RaiseSceneEnding()
    {
        foreach (var listener in Delegate.EnumerateInvocationList(SceneEnding))
            Log.Guard(listener);
    }

    private static void Deliver(string objectName, string methodName, string message)
    {
        var delivered = false;
        foreach (var component in SceneObject.Find(objectName)?.Components.ToArray() ?? [])
            delivered |= component.TryCall(methodName, message);
        if (!delivered)
            Log.Warning("No object '{0}' has a method '{1}' to take the host's message.", objectName, methodName);
    }
}
