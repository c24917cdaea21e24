/*
 * Exercises the clickable widgets of the shell, namely tab groups, state buttons, long presses,
 * polygon toggles and the object pool. Most tests build their widget under Root at a given
 * horizontal position and then send pointer input to that position through the stage helpers.
 * Listeners write what they hear into one list, which is compared in order. The looks of the
 * widgets are checked afterwards, so reports and visible state are tested together.
 */
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Shell.Widgets;
using Kelvane.Shell.Widgets.Controls;
using Kelvane.Shell.Widgets.Tabs;
using Tovrin.UI;

namespace Kelvane.Shell.Tests.Widgets;

public class ControlTests : WidgetStage
{
    private readonly List<string> heard = [];

    [Fact]
    public void A_copied_tab_group_switches_its_own_pages_once_for_each_click()
    {
        var template = SceneObject.NewTemplate("Tabs");
        // The tabs are filled in on the template, so the copy must end up with buttons and pages
        // of its own.
        var tabs = template.Add<ViewTabCenter>().m_tabUnitInfos;
        for (var id = 1; id <= 3; id++)
        {
            // A button lies at 100 times its tab ID, so Click(200) hits tab 2.
            var button = Box(id * 100, parent: template).Add<ViewTabSwitchShowBtn>();
            button.BtnClick = button.Owner.Add<PushButton>();
            (button.ImageN, button.ImageShow) = (
                button.Owner.AddPicture("Off", default),
                button.Owner.AddPicture("On", default)
            );
            tabs.Add(
                new()
                {
                    TabID = id,
                    TabBtn = button,
                    TabViewGO = template.AddPanel($"Page {id}"),
                }
            );
        }
        var group = template.Copy(Root).Get<ViewTabCenter>()!;
        group.OnTabChangedEvent.AddListener((id, _) => heard.Add($"{id}"));
        // Init runs twice on purpose: if it added its click listener again, the click would be
        // heard twice.
        group.Init();
        group.Init();

        group.ShowFirstTab();
        Click(200);
        // IDs 4 and 0 belong to no tab. They are not reported, and tab 2 stays open.
        group.OnTabSwitch(4);
        group.OnTabSwitch(0);

        Assert.Equal(["1", "2"], heard);
        Assert.Equal(
            [(false, false, true), (true, true, false), (false, false, true)],
            group.m_tabUnitInfos.Select(tab =>
                (tab.TabViewGO!.IsActive, tab.TabBtn.ImageShow.IsLive, tab.TabBtn.ImageN.IsLive)
            )
        );
    }

    [Fact]
    public void A_listed_tab_group_opens_on_the_tab_at_the_position_it_is_given()
    {
        var group = Box().Add<ExtendUILib.ViewTabCenter>();
        for (var id = 1; id <= 3; id++)
        {
            var button = Box(id * 100)
                .Add<ExtendUILib.ViewTabSwitchShowBtn>(button =>
                {
                    button.BtnClick = button.Owner.Add<PushButton>();
                    (button.ImageN, button.ImageShow) = (
                        button.Owner.AddPicture("Off", default),
                        button.Owner.AddPicture("On", default)
                    );
                });
            group.m_tabUnitInfos.Add(new() { TabID = id, TabBtn = button });
        }
        group.OnTabChangedEvent.AddListener((id, owner) => heard.Add($"{id} {owner.Name}"));
        group.Init();

        // The argument is a position counted from zero, so 1 opens the tab with ID 2. Position 3
        // lies past the end of three tabs and is ignored, and "3 Box" comes from the click alone.
        group.ShowFirstTab(1);
        group.ShowFirstTab(3);
        Click(300);

        Assert.Equal(["2 Box", "3 Box"], heard);
        // The test never sets an ID on the buttons. They get it from their entries in the group.
        Assert.Equal([1, 2, 3], group.m_tabUnitInfos.Select(tab => tab.TabBtn.TabID));
        Assert.Equal([false, false, true], group.m_tabUnitInfos.Select(tab => tab.TabBtn.ImageShow.IsLive));
    }

    // A game may have tab buttons of its own kind: the interface asks nothing that only the shell could give.
    [Fact]
    public void A_game_tab_button_needs_only_to_show_its_state()
    {
        // TabViewGO is left unset, so Show has to manage without a page and pass the state on to
        // the button.
        var tab = new TabUnitInfo<GameTabButton> { TabID = 1, TabBtn = new() };

        tab.Show(true);

        Assert.True(tab.TabBtn.IsShown);
    }

    /// <summary>
    /// Three widgets listen to one button, so a click reaches them in turn. The first click finds
    /// the usable one still switched off and gives only "0" and "Right".
    /// </summary>
    [Fact]
    public void State_buttons_report_clicks_according_to_their_state()
    {
        var owner = Box();
        var button = owner.Add<PushButton>();
        // The spread into an array creates the six panels once. A lazy sequence would make new
        // ones each time it was read.
        SceneObject[] looks = [.. Enumerable.Range(0, 6).Select(_ => owner.AddPanel("Look"))];
        var usable = owner.Add<ViewImageStateBtn>(w =>
            (w.BtnBasic, w.UIGOCanUse, w.UIGONoUse) = (button, looks[0], looks[1])
        );
        var many = owner.Add<ViewMultStateBtn>(w => (w.BtnBasic, w.StateGOList) = (button, [looks[2], looks[3]]));
        var sides = owner.Add<ViewSwitchBtn>(w => (w.BtnSwitch, w.Left_GO, w.Right_GO) = (button, looks[4], looks[5]));
        usable.OnBtnClickEvent.AddListener(_ => heard.Add("used"));
        many.OnBtnClickEvent.AddListener((state, _) => heard.Add($"{state}"));
        sides.OnSwitchChangeEvent.AddListener(side => heard.Add($"{side}"));

        // States are clamped to the list: -5 becomes 0, and 99 becomes 1 with two entries.
        many.SetState(-5);
        Click(0);
        usable.SetCanUse(true);
        many.SetState(99);
        Click(0);

        Assert.Equal(["0", "Right", "used", "1", "Left"], heard);
        // The looks are in pairs, one for each widget. After "Left" was reported, Left_GO is off
        // and Right_GO is on.
        Assert.Equal([true, false, false, true, false, true], looks.Select(look => look.IsActive));
    }

    [Fact]
    public void A_long_press_repeats_until_release_even_off_the_button()
    {
        var button = Box().Add<CustomButton>();
        button.onLongPress.Add(() => heard.Add("long"));
        Press(0);
        Loop.Step(15);
        // The button grows as soon as it is held, but the press is not yet long enough to count.
        Assert.Equal((0, 1.1f), (heard.Count, button.Transform.LocalScale.X));

        Point(300);
        Loop.Step(10);
        heard.Clear();
        Loop.Step(1, 0.1f);
        // One frame of 0.1 seconds brings about five calls, so repeats follow elapsed time and not
        // the number of frames. The range leaves room for where the interval stood when the frame
        // began.
        Assert.InRange(heard.Count, 4, 6);
        Release();
        heard.Clear();
        Loop.Step(10);
        Assert.Equal((0, 1f), (heard.Count, button.Transform.LocalScale.X));
    }

    [Fact]
    public void A_toggle_in_a_polygon_takes_only_clicks_inside_it()
    {
        var owner = Root.AddPanel("Toggle");
        owner.Add<UIPolygon>();
        // A point is inside this triangle while its coordinates sum to less than 100: 60 and 60
        // give 120 and miss, although they lie within its bounding square, and 40 and 40 give 80
        // and hit.
        owner.Add<PolygonOutline>().Points = [new(0, 0), new(100, 0), new(0, 100)];
        var label = owner.AddLabel("Text", "on");
        var box = owner.Add<TickBox>();
        owner.Add<ToggleEffect>().SecendColor = Rgba.Black;

        Click(60, 60);
        Assert.False(box.IsOn);
        Click(40, 40);
        Assert.Equal((true, Rgba.Black), (box.IsOn, label.Color));
    }

    [Fact]
    public void An_object_freed_twice_is_lent_once()
    {
        var pool = Box()
            .Add<ObjectPool>(pool => (pool.PoolObject, pool.PoolCount) = (SceneObject.NewTemplate("Coin"), 1));
        pool.Generate();
        var first = pool.ApplyObject(Root);
        pool.FreeObject(first);
        pool.FreeObject(first);

        // Had the second release put the object in the pool again, two borrowers could get the
        // same one. The next request therefore has to create a new object.
        Assert.Same(first, pool.ApplyObject());
        // The number in the name is no count of objects, as only two exist when "Coin(clone2)" is
        // made.
        Assert.Equal(("Coin(clone0)", "Coin(clone2)"), (first.Name, pool.ApplyObject(Root).Name));
        pool.FreeAll();
        // FreeAll brings lent objects back under the owner of the pool and switches them off.
        Assert.Equal([false, false], pool.Owner.Children.Select(child => child.IsActive));
    }

    [Fact]
    public void A_pool_forgets_objects_that_were_destroyed()
    {
        var pool = Box().Add<ObjectPool>(pool => pool.PoolObject = SceneObject.NewTemplate("Coin"));
        var form = Box();
        pool.ApplyObject(form);
        var (lost, kept) = (pool.ApplyObject(Root), pool.ApplyObject(Root));
        // The object lent to the form dies with it while the pool still has it on loan, so FreeAll
        // must pass over it. The other one is destroyed after its return, and the pool must not
        // hand it out again.
        form.DestroyNow();
        pool.FreeAll();
        lost.DestroyNow();
        Assert.Same(kept, pool.ApplyObject(Root));
    }

    private sealed class GameTabButton : ITabButton
    {
        public bool IsShown { get; private set; }

        public void SetShowState(bool isShow) => IsShown = isShow;
    }
}
