/*
 * Compares like-named classes of KQ_Common and Tovrin.Common, which behave differently: how an
 * event treats listeners changed during its own invocation, when a scene singleton is initialised,
 * and whether it outlives a scene load. Listeners append to one string, so the calls and their
 * order are checked together. The singleton tests run in a TestLoop, which gives them a scene to
 * load and reload.
 */
using Kelvane.Engine.Scenes;
using Kelvane.Testing;

namespace Kelvane.Shell.Tests.Messages;

public class MessageTests
{
    private string calls = "";

    [Fact]
    public void Only_the_listed_event_sees_changes_made_while_it_is_invoked()
    {
        var listed = new KQ_Common.KQMessageEvent<int, string>();
        var multicast = new Tovrin.Common.KQMessageEvent<int, string>();
        void Change(int number, string text)
        {
            listed.RemoveListener(A);
            listed.AddListener(B);
            multicast.RemoveListener(A);
            multicast.AddListener(B);
        }
        // A is added twice, yet the multicast run calls it once, so a repeated listener gets no
        // second call.
        foreach (var listener in (Action<int, string>[])[A, Change, A])
        {
            listed.AddListener(listener);
            multicast.AddListener(listener);
        }

        multicast.Invoke(1, "m");
        // The multicast run has already taken A out of the listed event through Change. Back in, A
        // has its turn after Change, which removes it again first: hence B2l without A2l.
        listed.AddListener(A);
        listed.Invoke(2, "l");

        Assert.Equal("A1m B2l ", calls);

        void A(int number, string text) => calls += $"A{number}{text} ";
        void B(int number, string text) => calls += $"B{number}{text} ";
    }

    [Fact]
    public void A_nested_invocation_does_not_make_the_outer_one_skip_a_listener()
    {
        var listed = new KQ_Common.KQMessageEvent();
        void First() => calls += "first ";
        void Nested()
        {
            // Removed listeners leave their slots in place. Were the slots closed up, the last
            // listener would move from index 2 to 0, and the outer loop, going on at 2, would miss
            // it.
            listed.RemoveListener(First);
            listed.RemoveListener(Nested);
            listed.Invoke();
        }
        listed.AddListener(First);
        listed.AddListener(Nested);
        listed.AddListener(() => calls += "last ");

        listed.Invoke();
        Assert.Equal(("first last last ", 3), (calls, listed.SlotCount));
        // Two of the three slots are vacant by now, and clearing leaves 1, for the listener that
        // was never removed.
        listed.EventClear();
        Assert.Equal(1, listed.SlotCount);
    }

    [Fact]
    public void Singletons_are_made_once_under_one_root_and_only_one_kind_survives_a_scene_load()
    {
        using var loop = new TestLoop();
        loop.Loop.LoadStartScene(() => { });
        var (passing, lasting) = (Passing.Instance, Lasting.Instance);
        Assert.Equal((passing, lasting), (Passing.Instance, Lasting.Instance));
        Assert.Equal((1, 1), (passing.Inits, lasting.Inits));
        Assert.Equal(["Passing", "Lasting"], SceneObject.Find("Boot")!.Children.Select(child => child.Name));

        loop.Loop.ReloadStartScene();
        loop.Step();
        Assert.NotSame(passing, Passing.Instance);
        Assert.Same(lasting, Lasting.Instance);

        lasting.DestroySelf();
        Assert.NotSame(lasting, Lasting.Instance);
    }

    [Fact]
    public void Of_singletons_placed_in_a_scene_the_first_is_the_instance_and_only_one_kind_is_initialised()
    {
        using var loop = new TestLoop();
        var (first, second) = (new SceneObject("a").Add<Passing>(), new SceneObject("b").Add<Passing>());
        var lasting = new SceneObject("c").Add<Lasting>();

        Assert.Equal((first, lasting), (Passing.Instance, Lasting.Instance));
        // Both Passing components ran Init, even the one that is not the instance, while Lasting
        // did not, even after its Instance was read.
        Assert.Equal((1, 1, 0), (first.Inits, second.Inits, lasting.Inits));
    }

    private sealed class Passing : KQ_Common.SceneSingleton<Passing>
    {
        public int Inits { get; private set; }

        public override void Init() => Inits++;
    }

    private sealed class Lasting : Tovrin.Common.SceneSingleton<Lasting>
    {
        public int Inits { get; private set; }

        public override void Init() => Inits++;
    }
}
