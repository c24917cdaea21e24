/*
 * Drives hot forms, the localizer, keyed object lookups, a message button and safe-area fitting
 * through a headless framework scene. The base constructor builds that scene, and the constructor
 * here then adds the group and the form template that the form tests open by name. Tests act on
 * the static GameEntry services, advance time through Loop, and compare collected events, logged
 * errors or layout values. As xUnit makes a new instance for a test, the group and template are
 * registered afresh for it.
 */
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Framework.Localization;
using Kelvane.Shell.Events;
using Kelvane.Shell.Forms;
using Kelvane.Shell.Localization;
using Kelvane.Shell.Scenes;
using Kelvane.Shell.Widgets;
using Tovrin.UI;

namespace Kelvane.Shell.Tests.Startup;

public sealed class FormTests : ShellStage
{
    /// <summary>
    /// Runs after the base constructor, which GameEntry.UI depends on. The group and the template
    /// have to be registered before a form is opened.
    /// </summary>
    public FormTests()
    {
        GameEntry.UI.GroupHelperType = typeof(UIGroupHelper);
        GameEntry.UI.AddGroup("test", depth: 3);
        GameEntry.UI.RegisterTemplate("hot", SceneObject.NewTemplate("Hot").Add<UIFormLogicForHot>().Owner);
    }

    /// <summary>
    /// The expected string is a transcript of sub-event IDs with the arguments that came along. A
    /// zero number prints as nothing because of the "#" format, so "11:31" reads as group depth 3
    /// and depth in group 1.
    /// </summary>
    [Fact]
    public void A_hot_form_reports_each_call_with_its_own_arguments()
    {
        var first = GameEntry.UI.FindForm(GameEntry.UIExtend.OpenUIForm("hot", "data"))!;
        List<string> calls = [];
        GameEntry.Event.Subscribe<HotUIFormEventArgs>(
            (_, e) =>
            {
                // The second form comes from the same template and posts the same event type, so
                // its calls are filtered out here.
                if (e.UIForm == first)
                    calls.Add(
                        $"{e.SubEventID}:{e.UserData}{(e.IsShutdown ? "!" : "")}{(e.InternalSetVisible ? "" : "hidden")}{e.UIGroupDepth:#}{e.DepthInUIGroup:#}{e.ElapseSeconds:#}{e.RealElapseSeconds:#}"
                    );
            }
        );
        // With time doubled, a frame of one real second shows up as "10:21", which is 2 elapsed
        // and 1 real.
        FrameTime.Scale = 2;
        Loop.Step(1, 1);
        // Opening a second form on top and closing it again makes the first one report being
        // covered, hidden, shown and revealed.
        GameEntry.UI.Close(GameEntry.UIExtend.OpenUIForm("hot"));
        GameEntry.UI.Refocus(first, "again");
        // Disposing the inner loop while the form is open brings the closing calls, of which "4:!"
        // carries the shutdown flag.
        Loop.Loop.Dispose();

        Assert.Equal(
            "1:data 12: 3:data 11:31 10:21 7: 12:hidden 5: 12: 6: 8: 9:again 12:hidden 4:! 2:",
            string.Join(' ', calls)
        );
    }

    [Fact]
    public void An_open_hot_form_allocates_nothing_from_frame_to_frame()
    {
        var updates = 0;
        GameEntry.Event.Subscribe(HotUIFormEventArgs.EventId, (_, _) => updates++);
        GameEntry.UIExtend.OpenUIForm("hot");
        // Ten frames of warm-up let one-time allocations happen before the measurement starts.
        Loop.Step(10);
        updates = 0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Loop.Step(100);
        // The byte count is read while the arguments are evaluated, before the assertion allocates
        // anything itself. The 100 updates prove that the form was really running, since an idle
        // form would allocate nothing either.
        Assert.Equal((0, 100), (GC.GetAllocatedBytesForCurrentThread() - before, updates));
    }

    /// <summary>
    /// Depth 3 becomes sorting order 30000, which is 3 times 10000.
    /// </summary>
    [Fact]
    public void A_group_sorts_by_its_depth()
    {
        var group = GameEntry.UI.FindGroup("test")!.Root;
        Assert.True(group.Get<UILayer>() is { HasOwnSorting: true, SortingOrder: 30000 });
        Assert.NotNull(group.Get<PointerReceiver>());
    }

    /// <summary>
    /// Unknown elements and other languages are skipped. A duplicate key keeps its first value but
    /// makes Parse return false. Where nothing was loaded, GetString gives back the key, hence the
    /// expected "a" in the last three cases.
    /// </summary>
    [Theory]
    [InlineData(
        """<Dictionaries><x/><Dictionary Language="Hindi"><String Key="a" Value="no"/></Dictionary><Dictionary Language="English"><x/><String Key="a" Value="1"/></Dictionary></Dictionaries>""",
        "1",
        null
    )]
    [InlineData(
        """<Dictionaries><Dictionary Language="English"><String Key="a" Value="1"/><String Key="a" Value="2"/></Dictionary></Dictionaries>""",
        "1",
        "Can not add raw string with key 'a' "
    )]
    [InlineData(
        """<Dictionaries><Dictionary Language="English"><String Key="a"/></Dictionary></Dictionaries>""",
        "a",
        "Can not parse"
    )]
    [InlineData("""<!DOCTYPE Dictionaries [<!ENTITY e "1">]><Dictionaries/>""", "a", "Can not parse")]
    [InlineData("<Other/>", "a", "Can not parse")]
    public void The_dictionary_gives_the_texts_of_the_language_up_to_the_first_fault(
        string xml,
        string text,
        string? warning
    )
    {
        var localizer = new Localizer { Parser = new XmlLocalizationHelper() };
        Assert.Equal((warning is null, text), (localizer.Parse(xml), localizer.GetString("a")));
        // Without messages SingleOrDefault yields "none", which matches the expectation for a null
        // warning. It throws on a second message, so a fault may be logged only once.
        Assert.StartsWith(warning ?? "none", Loop.Messages.SingleOrDefault("none"));
    }

    [Fact]
    public void Keyed_objects_follow_a_copy_and_misses_are_logged()
    {
        var template = SceneObject.NewTemplate("Root");
        var (plain, labelled) = (template.AddPanel("Plain"), template.AddLabel("Labelled", "").Owner);
        // Both entries share the key "k". The lookup by key alone takes the first, while the
        // lookup for a Label gets the second, as the plain panel has none.
        template.Add<UGOSetHelper>()._UGOList =
        [
            new() { key = "k", gameObject = plain },
            new() { key = "k", gameObject = labelled },
        ];
        template.Add<AssetSceneHelper>(helper => (helper.UObjKeys, helper.UObjs) = (["k"], [labelled]));
        var copy = template.Copy();
        var (set, assets) = (copy.Get<UGOSetHelper>()!, copy.Get<AssetSceneHelper>()!);

        // The references must point at the children of the copy and not at those of the template,
        // or a copied form would change its template.
        Assert.Same(copy.Children[0], set.GetGameObjecByUgoKey("k"));
        Assert.Same(copy.Children[1], set.GetComponent<Label>("k")!.Owner);
        Assert.Same(copy.Children[1], assets.GetUObj("k"));
        Assert.All(
            [
                assets.GetUObj("x"),
                set.GetComponent<Label>("x"),
                set.GetGameObjecByUgoKey("x"),
                copy.Transform.GetComponent<Label>("a/b"),
            ],
            Assert.Null
        );
        // Four misses leave three errors, so one of these lookups returns null without logging.
        // The order follows the order of the calls in the array above.
        Assert.Equal(["没有组件", "ugoList没有指定的keyx", "路径错误a/b"], Loop.Errors);
    }

    /// <summary>
    /// Both clicks come before the only step, yet one message arrives: the click made while
    /// IsPostClickMsg was off leaves nothing behind.
    /// </summary>
    [Fact]
    public void A_JSON_button_posts_its_message_only_when_asked_to()
    {
        List<(object?, SceneObject?, string)> posted = [];
        GameEntry.Event.Subscribe<SimpleSceneObjectEventArgs>((sender, e) => posted.Add((sender, e.GO, e.SubEventMsg)));
        var button = new SceneObject("Button").Add<PushButton>();
        var view = button.Owner.Add<ViewJsonBtn>(view => (view.BtnClick, view.Msg_Click) = (button, "buy"));
        button.Click();
        view.IsPostClickMsg = true;
        button.Click();
        Loop.Step();
        Assert.Equal([(view, button.Owner, "buy")], posted);
    }

    [Fact]
    public void A_panel_is_fitted_to_the_safe_area_when_that_changes()
    {
        var rect = new SceneObject("Panel").Add<SetCanvasBounds>().Owner.Rect;
        Loop.Step();
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.LowAnchor, rect.HighAnchor));
        // Spoiling the anchor by hand shows that the component leaves the panel alone while the
        // safe area stays the same. Only the new display width makes it write the anchors again.
        rect.HighAnchor = Vector2.Zero;
        Loop.Step();
        Assert.Equal(Vector2.Zero, rect.HighAnchor);
        ((HeadlessDisplay)Loop.Settings.Display).Width = 800;
        Loop.Step();
        Assert.Equal(Vector2.One, rect.HighAnchor);
    }
}
