/*
 * Tests FormManager and SceneLoader by recording what they call and which events they send. Forms
 * named "a" and "b" have registered templates and open at once, while other names go to
 * ManualAssets, where a test decides when and how a request ends. Each form carries a Logic
 * component that writes its callbacks to the static Calls list, and AssertCalls compares and
 * empties that list. Events arrive through the bus, so they show up in the events list after a
 * step.
 */
using Kelvane.Engine.Scenes;
using Kelvane.Framework.Events;
using Kelvane.Framework.Forms;
using Kelvane.Framework.Scenes;
using Kelvane.Testing;

namespace Kelvane.Framework.Tests;

public sealed class FormTests : IDisposable
{
    /// <summary>
    /// Static because the framework creates the Logic components itself, so a test cannot hand them
    /// a list. Tests of one class run one after another in xUnit, so clearing it in the constructor
    /// keeps them apart.
    /// </summary>
    private static readonly List<string> Calls = [];

    private readonly TestLoop t = new();
    private readonly List<string> events = [];
    private readonly FormManager forms;
    private readonly ManualAssets assets;

    public FormTests()
    {
        Calls.Clear();
        var root = FrameworkScene.Build();
        assets = root.AddService<ManualAssets>();
        forms = root.GetInChildren<FormManager>()!;
        // Must be set before AddGroup, which gives the new group its helper.
        forms.GroupHelperType = typeof(Helper);
        forms.AddGroup("test", 4);
        forms.RegisterTemplate("a", Template("a"));
        forms.RegisterTemplate("b", Template("b"));

        var bus = root.GetInChildren<EventBus>()!;
        bus.Subscribe<FormOpenSucceeded>((_, e) => events.Add($"opened {e.SerialId} {e.Form.AssetName} {e.UserData}"));
        bus.Subscribe<FormOpenFailed>((_, e) => events.Add($"failed {e.SerialId} {e.ErrorMessage}"));
        bus.Subscribe<SceneLoadSucceeded>((_, e) => events.Add($"loaded {e.SceneAssetName}"));
        bus.Subscribe<SceneLoadFailed>((_, e) => events.Add($"failed {e.SceneAssetName} {e.ErrorMessage}"));
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_form_that_is_closed_during_its_init_is_not_left_on_the_screen()
    {
        // The user data is a callback that Logic.OnInit runs, so the form is closed before it has
        // been opened. Its object stays in the group but must be inactive.
        forms.Open("a", "test", userData: (UIForm form) => forms.Close(form));
        Assert.False(Assert.Single(forms.FindGroup("test")!.Root.Children).IsActive);
    }

    [Fact]
    public void A_group_is_added_once_under_the_instance_root_with_its_helper()
    {
        // The second call is refused and changes nothing: the depth stays 4 and does not become 9.
        Assert.False(forms.AddGroup("test", 9));
        Assert.Equal(4, forms.Owner.FindChild("UIRoot/UI Form Instances/UI Group - test")!.Get<Helper>()!.Depth);
        Assert.Throws<FrameworkException>(() => forms.Open("a", "other"));
    }

    [Fact]
    public void A_form_in_front_covers_and_pauses_the_one_behind_until_it_closes()
    {
        forms.Open("a", "test", userData: 1);
        // With a registered template the callbacks run inside Open, before any step. The depth
        // reads as group depth, then place in the group counted from 1 at the back.
        AssertCalls("a init 1, a open 1, a visible True, a depth 4/1");

        var front = forms.Open("b", "test", pauseCoveredForms: true, userData: 2);
        t.Step();
        // Only "b" is updated, because pausing "a" also stops its updates.
        AssertCalls("b init 2, b open 2, b visible True, b depth 4/2, a cover, a pause, a visible False, b update");
        Assert.Equal(["opened 1 a 1", "opened 2 b 2"], events);

        forms.Close(front, userData: 3);
        // Closing a form that is already closed does nothing: the calls below hold a single "b
        // close".
        forms.Close(front);
        t.Step();
        AssertCalls("b close False 3, b visible False, a resume, a visible True, a reveal, b recycle, a update");

        t.Loop.Dispose();
        // Shutting down closes the remaining form with isShutdown set to true, which tells it
        // apart from a normal close.
        AssertCalls("a close True, a visible False, a recycle");
    }

    [Fact]
    public void A_closed_form_is_used_again_under_a_new_serial_id_and_in_front()
    {
        var first = forms.FindForm(forms.Open("a", "test"))!;
        var other = forms.FindForm(forms.Open("b", "test"))!;
        forms.Close(first);
        // The closed form is recycled by the end of this step and can then be used again.
        t.Step();
        Calls.Clear();

        Assert.Same(first, forms.FindForm(forms.Open("a", "test", userData: 7)));
        // There is no "a init", since the object was set up on its first use. The new serial id is
        // 3, because 1 and 2 were spent on the first two forms.
        AssertCalls("a open 7, a visible True, a depth 4/2, b cover");
        Assert.Equal((3, first.Logic.Owner), (first.SerialId, first.Group!.Root.Children[^1]));

        forms.Refocus(other, 8);
        // "a" is covered but not paused, as neither form was opened with pauseCoveredForms.
        AssertCalls("b depth 4/2, b reveal, a depth 4/1, a cover, b refocus 8");
    }

    [Fact]
    public void Loaded_forms_open_on_arrival_and_every_asset_is_given_back()
    {
        forms.Open("kept", "test");
        // Closed while still loading, so its asset arrives for a form that nobody wants: it is
        // returned, and no event is sent.
        forms.Close(forms.Open("given up", "test"));
        forms.Open("missing", "test");
        forms.Open("bare", "test");
        assets.Pending["kept"].Loaded(Template("kept"));
        assets.Pending["given up"].Loaded(Template("given up"));
        assets.Pending["missing"].Failed("No such asset.");
        // This object has no form logic, so the load succeeds but the opening fails.
        assets.Pending["bare"].Loaded(SceneObject.NewTemplate("bare"));
        t.Step();

        Assert.Collection(
            events,
            e => Assert.StartsWith("opened 1 kept", e),
            e => Assert.Matches("^failed 3 .*No such asset", e),
            e => Assert.StartsWith("failed 4", e)
        );
        // The asset of "kept" stays in use until the loop shuts down, while those of the two forms
        // that never opened go back at once.
        Assert.Equal(["given up", "bare"], assets.Returned);
        t.Loop.Dispose();
        Assert.Equal("kept", assets.Returned[^1]);
    }

    [Fact]
    public void A_form_that_throws_on_opening_or_is_destroyed_leaves_its_group()
    {
        var behind = forms.FindForm(forms.Open("a", "test"))!;
        // Logic.OnOpen throws an exception it gets as user data. The form must then leave the
        // group, or it would keep "behind" paused.
        forms.Open("b", "test", pauseCoveredForms: true, userData: new InvalidOperationException("Broken."));
        // Destroying the object goes round Close, so the manager has to notice the loss by itself.
        forms.FindForm(forms.Open("b", "test", pauseCoveredForms: true))!.Logic.Owner.Destroy();
        t.Step(2);

        Assert.Matches("^failed 2 .*Broken", events[1]);
        Assert.Equal([behind], behind.Group!.Forms);
        Assert.True(behind.Logic.Owner.IsActive);
    }

    [Fact]
    public void Scene_loads_report_by_name()
    {
        var scenes = ComponentRegistry.Require<SceneLoader>();
        scenes.Load("one");
        scenes.Load("two");
        // Answers come in the opposite order to the requests, so each result has to carry the name
        // of its own scene.
        assets.Pending["two"].Failed("Gone.");
        assets.Pending["one"].Loaded(this);
        t.Step();
        Assert.Equal(["failed two Gone.", "loaded one"], events);
    }

    /// <summary>
    /// Add returns the component, and Owner leads back to the object, which is what the manager
    /// takes as a template.
    /// </summary>
    private static SceneObject Template(string name) => SceneObject.NewTemplate(name).Add<Logic>().Owner;

    private static void AssertCalls(string expected)
    {
        // Clearing after the comparison means that the next check covers just the calls made since
        // this one.
        Assert.Equal(expected, string.Join(", ", Calls));
        Calls.Clear();
    }

    private sealed class Helper : FormGroupHelper
    {
        public int Depth { get; private set; }

        public override void SetDepth(int depth) => Depth = depth;
    }

    private sealed class ManualAssets : FrameworkComponent, IAssetSource
    {
        public Dictionary<string, (Action<object> Loaded, Action<string> Failed)> Pending { get; } = [];

        public List<string> Returned { get; } = [];

        public void RequestAsset(string name, Type type, int priority, Action<object> loaded, Action<string> failed) =>
            Pending[name] = (loaded, failed);

        /// <summary>
        /// The scene callback takes no argument, so it is wrapped to fit the same table, and the
        /// object a test passes to Loaded is ignored.
        /// </summary>
        public void RequestScene(string name, int priority, Action loaded, Action<string> failed) =>
            Pending[name] = (_ => loaded(), failed);

        public void ReturnAsset(object asset) => Returned.Add($"{asset}");
    }

    private sealed class Logic : UIFormLogic
    {
        protected internal override void OnInit(object? userData)
        {
            Note($"init {userData}");
            (userData as Action<UIForm>)?.Invoke(Form!);
        }

        protected internal override void OnRecycle() => Note("recycle");

        protected internal override void OnOpen(object? userData)
        {
            Note($"open {userData}");
            // Throws before the base method runs, so a failing form does not get as far as the
            // base class making it visible.
            base.OnOpen(userData is Exception failure ? throw failure : userData);
        }

        protected internal override void OnClose(bool isShutdown, object? userData)
        {
            Note($"close {isShutdown} {userData}");
            base.OnClose(isShutdown, userData);
        }

        protected internal override void OnPause()
        {
            Note("pause");
            base.OnPause();
        }

        protected internal override void OnResume()
        {
            Note("resume");
            base.OnResume();
        }

        protected internal override void OnCover() => Note("cover");

        protected internal override void OnReveal() => Note("reveal");

        protected internal override void OnRefocus(object? userData) => Note($"refocus {userData}");

        protected internal override void OnUpdate(float elapseSeconds, float realElapseSeconds) => Note("update");

        protected internal override void OnDepthChanged(int group, int depth) => Note($"depth {group}/{depth}");

        protected override void InternalSetVisible(bool visible)
        {
            // Noted before the base call, as in the other overrides. The base OnOpen leads here,
            // which is why "open" comes before "visible True" in the expected text.
            Note($"visible {visible}");
            base.InternalSetVisible(visible);
        }

        /// <summary>
        /// Starts with the owner's name, which comes from the template. The trim removes the space
        /// left by null user data.
        /// </summary>
        private void Note(string call) => Calls.Add($"{Owner} {call}".TrimEnd());
    }
}
