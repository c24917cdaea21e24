/*
 * Tests the order in which the framework starts, runs, restarts and shuts down, along with the
 * pause, log overlay and localizer components. The constructor gives the loop a start scene with
 * two procedures, Launch and Play, and a Starter object added last. Procedures, modules and the
 * Starter write to one shared list, so its order is the order of the calls. The first step runs
 * the starts and enters Launch, and updates follow from the second step on.
 */
using Kelvane.Engine;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Framework.Events;
using Kelvane.Framework.Localization;
using Kelvane.Framework.Procedures;
using Kelvane.Testing;

namespace Kelvane.Framework.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestLoop t = new();
    private readonly List<string> calls = [];

    /// <summary>
    /// The scene is built here, before any step, so components can be required at once. A restart
    /// runs the same function again, which is why "started" and "Launch init" can turn up twice.
    /// </summary>
    public LifecycleTests() =>
        t.Loop.LoadStartScene(() =>
        {
            var runner = FrameworkScene.Build().GetInChildren<ProcedureRunner>()!;
            runner.Register(new Launch(calls), new Play(calls));
            runner.Entrance = typeof(Launch);
            // Added after the framework objects, so "started" ahead of "Launch init" shows that
            // the procedures wait for the last object's start.
            new SceneObject("Last").Add<Starter>().Started = () => calls.Add("started");
        });

    /// <summary>
    /// Looked up at each use, because a restart replaces the runner and its machine. It needs a
    /// step first, as the machine is set up during the first frame.
    /// </summary>
    private static ProcedureMachine Machine => ComponentRegistry.Require<ProcedureRunner>().Machine!;

    public void Dispose() => t.Dispose();

    [Fact]
    public void The_entrance_follows_all_starts_and_changes_leave_before_they_enter()
    {
        t.Step(2);
        // Changes happen inside the call, not at the next frame. The second one leaves Play and
        // enters it again, although it is already the current procedure.
        Machine.ChangeTo<Play>();
        Machine.ChangeTo<Play>();
        // Step is not registered, so the change is refused before Launch or Play is left, and no
        // call is noted.
        Assert.Throws<FrameworkException>(() => Machine.ChangeTo(typeof(Step)));
        t.Loop.Dispose();

        Assert.Equal(
            "started, Launch init, Play init, Launch enter, Launch update, Launch leave, Play enter, Play leave, "
                + "Play enter, Play shutdown",
            string.Join(", ", calls)
        );
        Assert.Null(ComponentRegistry.Find<EventBus>());
    }

    [Fact]
    public void Procedure_data_keeps_its_type()
    {
        t.Step();
        // The number is above the int maximum of 2,147,483,647, so the value is stored as a long.
        // Reading it as an int throws and does not convert.
        Machine.Data.Set("Length", 5_000_000_000);
        Assert.Equal(5_000_000_000, Machine.Data.Get<long>("Length"));
        Assert.Throws<FrameworkException>(() => Machine.Data.Get<int>("Length"));
        Assert.True(Machine.Data.Remove("Length"));
        Assert.Throws<FrameworkException>(() => Machine.Data.Get<long>("Length"));
    }

    [Fact]
    public void A_resource_modules_event_reaches_the_procedure_before_its_update()
    {
        t.Step();
        var bus = ComponentRegistry.Require<EventBus>();
        bus.Subscribe<Tick>((_, _) => calls.Add("event"));
        ModuleRegistry.Add(new Module("low", 0, calls));
        // Added second but updated first, because 70 goes before 0. Shutdown runs the other way
        // round, low before high.
        ModuleRegistry.Add(new Module("high", 70, calls) { Work = () => bus.Fire(null, new Tick()) });
        calls.Clear();

        t.Step();
        t.Loop.Dispose();
        // "event" follows both modules and precedes "Launch update", so the bus delivers after the
        // resource stage and still within the same frame.
        Assert.Equal(["high", "low", "event", "Launch update", "Launch shutdown", "low off", "high off"], calls);
    }

    [Fact]
    public void A_restart_waits_for_the_frames_end_and_begins_with_everything_new()
    {
        t.Step();
        var (oldBus, oldMachine) = (ComponentRegistry.Require<EventBus>(), Machine);
        ComponentRegistry.Require<FrameworkCore>().Pause();
        ComponentRegistry.Require<SettingStore>().SetString("Setting.Language", "Hindi");
        // Asks for the restart in the middle of a frame. "Launch update" must still follow, since
        // the frame is finished before anything is shut down.
        ModuleRegistry.Add(new Module("module", 0, calls) { Work = FrameworkCore.Restart });
        calls.Clear();

        t.Step(2);

        Assert.Equal(
            ["module", "Launch update", "Launch shutdown", "module off", "started", "Launch init"],
            calls[..6]
        );
        Assert.NotSame(oldBus, ComponentRegistry.Require<EventBus>());
        Assert.NotSame(oldMachine, Machine);
        Assert.Null(ModuleRegistry.Find<Module>());
        // The pause made above does not carry over, but the stored setting does.
        Assert.Equal(1, FrameTime.Scale);
        Assert.Equal("Hindi", ComponentRegistry.Require<SettingStore>().GetString("Setting.Language"));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Resuming_restores_the_speed_from_before_the_first_pause()
    {
        var core = ComponentRegistry.Require<FrameworkCore>();
        FrameTime.Scale = 2;
        core.Pause();
        // The second pause must not save the current speed of 0, or Resume would leave the game
        // standing still.
        core.Pause();
        Assert.Equal(0, FrameTime.Scale);
        core.Resume();
        Assert.Equal(2, FrameTime.Scale);
    }

    [Fact]
    public void The_log_overlay_shows_the_last_lines_while_it_is_on()
    {
        var overlay = ComponentRegistry.Require<LogOverlay>();
        // These lines are logged while the overlay is off, so it has to collect them even when it
        // shows nothing. Of 0 to 19 the last 12 remain, which are 8 to 19.
        for (var i = 0; i < 20; i++)
            Log.Info("line {0}", i);
        overlay.IsActive = true;
        t.Step();
        Assert.Equal(
            Enumerable.Range(8, 12).Select(i => $"line {i}"),
            overlay.Owner.GetAllInChildren<Label>().Select(l => l.Text)
        );

        overlay.IsActive = false;
        t.Step();
        Assert.Empty(overlay.Owner.GetAllInChildren<Label>());
    }

    [Fact]
    public void A_dictionary_stops_at_a_repeated_key_and_languages_go_by_name()
    {
        var localizer = ComponentRegistry.Require<Localizer>();
        // The byte order mark must be skipped, or the first key would not be "yes". Parsing stops
        // at the second "yes": the entry before it stays, and "no" is not read, so GetString
        // returns the key itself.
        Assert.False(localizer.Parse("\uFEFFyes\t是\r\nyes\tagain\nno\t否"));
        Assert.Equal(("是", "no"), (localizer.GetString("yes"), localizer.GetString("no")));
        Assert.False(localizer.AddRawString("", "x"));

        Assert.True(Localizer.TryParseLanguage("Vietnamese", out var language) && language == Language.Vietnamese);
        // Enum.TryParse takes numbers and comma-separated lists, so on its own it would not pass
        // this check.
        Assert.All(["1", "999", "English, Hindi", ""], name => Assert.False(Localizer.TryParseLanguage(name, out _)));
    }

    private abstract class Step(List<string> calls) : Procedure
    {
        protected internal override void OnInit(ProcedureMachine machine) => Note("init");

        protected internal override void OnEnter(ProcedureMachine machine) => Note("enter");

        protected internal override void OnUpdate(ProcedureMachine machine, float elapsed, float real) =>
            Note("update");

        protected internal override void OnLeave(ProcedureMachine machine, bool isShutdown) =>
            Note(isShutdown ? "shutdown" : "leave");

        /// <summary>
        /// GetType gives the derived class, so Launch and Play appear under their own names.
        /// </summary>
        private void Note(string call) => calls.Add($"{GetType().Name} {call}");
    }

    private sealed class Launch(List<string> calls) : Step(calls);

    private sealed class Play(List<string> calls) : Step(calls);

    private sealed class Starter : SceneComponent
    {
        /// <summary>
        /// Set after the component has been added, which is early enough because OnStart waits for
        /// the first step.
        /// </summary>
        public Action? Started;

        protected override void OnStart() => Started?.Invoke();
    }

    private sealed class Tick : BusEvent
    {
        public override void Clear() { }
    }

    private sealed class Module(string name, int priority, List<string> calls) : IFrameworkModule
    {
        /// <summary>
        /// Runs inside Update after the name is noted, so whatever it sets off comes later in the
        /// list.
        /// </summary>
        public Action? Work { get; init; }

        public FrameStage Stage => FrameStage.Resources;

        public int Priority => priority;

        public void Update(float elapseSeconds, float realElapseSeconds)
        {
            calls.Add(name);
            Work?.Invoke();
        }

        public void Shutdown() => calls.Add($"{name} off");
    }
}
