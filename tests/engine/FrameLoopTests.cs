using Kelvane.Engine.Drawing;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Testing;

namespace Kelvane.Engine.Tests;

public sealed class FrameLoopTests : IDisposable
{
    private readonly TestLoop t = new();
    private readonly List<string> calls = [];

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_frame_runs_its_stages_in_order()
    {
        var button = new SceneObject("UI").MakeLayer().AddButton("Button", "", Rgba.White);
        button.Clicked.Add(() => calls.Add("input"));
        foreach (var stage in Enum.GetValues<FrameStage>())
            t.Loop.AddCallback(stage, () => calls.Add(stage.ToString()));
        var a = Recorder.On("a", calls);
        a.Owner.IsSelected = true;
        a.StartRoutine(Steps());
        a.Owner.Destroy();
        t.Loop.Post(() => calls.Add("posted"));
        t.Loop.PostHostMessage("a", "Receive", "hello");
        t.Input.MovePointer(new(10, 10));
        t.Input.Press();
        t.Input.Release();

        t.Step(1, 0.045f);

        Assert.Equal(
            "a created, posted, a hello, a start, a fixed, a fixed, input, Services, Resources, Events, Procedures, "
                + "Forms, a update, routine, Tweens, a late, a draw, a selected, end of frame, a destroyed",
            string.Join(", ", calls)
        );

        IEnumerator<Wait> Steps()
        {
            yield return Wait.NextFrame;
            calls.Add("routine");
            yield return Wait.EndOfFrame;
            calls.Add("end of frame");
        }
    }

    [Fact]
    public void Components_start_once_in_scene_order_before_any_update()
    {
        var a = Recorder.On("a", calls);
        var b = Recorder.On("b", calls);
        Recorder.On("child", calls, a.Owner);
        var hidden = Recorder.On("hidden", calls, b.Owner);
        hidden.Owner.IsActive = false;
        b.Report += call => _ = call == "start" ? Recorder.On("spawned", calls) : null;

        t.Step();
        Assert.Equal(["a start", "child start", "b start", "spawned start", "a update"], Only("start", "update")[..5]);

        calls.Clear();
        hidden.Owner.IsActive = true;
        a.Owner.IsActive = false;
        t.Step(2);
        Assert.Equal(["hidden start"], Only("start"));
        Assert.DoesNotContain("child update", calls);
    }

    [Fact]
    public void An_object_that_is_destroyed_mid_frame_gets_no_further_calls()
    {
        var first = Recorder.On("first", calls);
        var second = Recorder.On("second", calls);
        first.Report += call =>
        {
            if (call == "update")
                second.Owner.DestroyNow();
        };
        t.Step(2);
        Assert.Equal(["second created", "second start", "second destroyed"], calls.Where(c => c.StartsWith("second")));
    }

    [Fact]
    public void What_a_callback_throws_is_logged_and_the_frame_goes_on()
    {
        var faulty = new SceneObject("faulty").Add<Recorder>();
        faulty.Report = call => throw new InvalidOperationException(call);
        faulty.CallAfter(0, () => faulty.Report("routine"));
        t.Loop.Invoke(async () =>
        {
            await Task.Yield();
            faulty.Report("async");
        });
        Recorder.On("sound", calls);

        t.Step(2, 0.001f);

        string[] expected = ["start", "update", "routine", "late", "draw", "async", "update", "late", "draw"];
        Assert.Equal(expected, t.Entries.Select(entry => entry.Exception!.Message));
        Assert.Equal(2, calls.Count(call => call == "sound late"));
    }

    [Fact]
    public void Timed_waits_and_fixed_steps_follow_scaled_time()
    {
        Recorder.On("a", calls).CallAfter(1, () => calls.Add("a due"));
        t.Step(49, 0.02f);
        FrameTime.Scale = 0;
        t.Step(100, 0.02f);
        Assert.Equal((49, 0), (Only("fixed").Length, Only("due").Length));
        Assert.Equal((0, 0.02f), (FrameTime.Delta, FrameTime.UnscaledDelta));

        FrameTime.Scale = 1;
        t.Step(1, 0.02f);
        Assert.Equal((50, 1), (Only("fixed").Length, Only("due").Length));
    }

    [Fact]
    public void Routines_end_when_stopped_or_with_their_object_and_run_their_cleanup()
    {
        var (a, b) = (new SceneObject("a").Add<Recorder>(), new SceneObject("b").Add<Recorder>());
        var stopped = a.StartRoutine(Ticks("stopped"));
        a.StartRoutine(Ticks("doomed"));
        b.StartRoutine(Ticks("quitter", afterTick: b.StopRoutines));
        stopped.Stop();
        a.Owner.Destroy();
        t.Step(3);

        Assert.Equal(["stopped ended", "doomed", "quitter", "quitter ended", "doomed ended"], calls);

        IEnumerator<Wait> Ticks(string name, Action? afterTick = null)
        {
            try
            {
                while (true)
                {
                    yield return Wait.NextFrame;
                    calls.Add(name);
                    afterTick?.Invoke();
                }
            }
            finally
            {
                calls.Add($"{name} ended");
            }
        }
    }

    [Fact]
    public void Awaits_resume_inside_a_frame_on_the_stepping_thread()
    {
        var worker = new TaskCompletionSource();
        var resumedOn = 0;
        t.Loop.Invoke(async () =>
        {
            await worker.Task;
            resumedOn = Environment.CurrentManagedThreadId;
        });
        var thread = new Thread(worker.SetResult);
        thread.Start();
        thread.Join();

        Assert.Equal(0, resumedOn);
        t.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);
    }

    [Fact]
    public void Reloading_builds_the_start_scene_again_and_spares_survivors()
    {
        t.Loop.LoadStartScene(() => Recorder.On("boot", calls));
        var survivor = Recorder.On("survivor", calls, SceneObject.Find("boot")).Owner;
        survivor.SurvivesSceneLoads = true;
        t.Loop.SceneEnding += () => calls.Add("scene ending");
        t.Loop.ReloadStartScene();
        calls.Clear();

        t.Step(2);

        Assert.Equal(["scene ending", "boot destroyed", "boot created"], Only("ending", "destroyed", "created"));
        Assert.Equal((null, false), (survivor.Parent, survivor.IsDestroyed));
    }

    [Fact]
    public void An_idle_frame_allocates_nothing()
    {
        var ui = new SceneObject("UI").MakeLayer();
        ui.AddButton("Button", "Some text 加载", Rgba.White).At(0, 0, 200, 50);
        ui.AddPanel("Top").MakeLayer(5).AddProgressBar("Bar", Rgba.Black, Rgba.White).Value = 0.5f;
        MeshView.NewPrimitive(PrimitiveKind.Sphere).Add<Recorder>().CallAfter(1000, () => { });
        t.Input.MovePointer(new(640, 360));
        t.Step(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private string[] Only(params string[] kinds) => [.. calls.Where(call => kinds.Any(call.EndsWith))];
}
