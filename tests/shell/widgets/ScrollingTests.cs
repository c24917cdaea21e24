/*
 * Tests the carousel, the paged views and the reel item by dragging, clicking and stepping time.
 * Carousel, Strip and Helper build the widgets with round sizes, so that expected angles and
 * positions follow from simple sums. A drag is followed by enough frames for the widget to settle,
 * and its place is then compared. Page changes go into a list, which shows both their order and
 * that none came twice.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Shell.Widgets.Scrolling;

namespace Kelvane.Shell.Tests.Widgets;

public class ScrollingTests : WidgetStage
{
    private readonly List<int> reported = [];

    /// <summary>
    /// Centering item 0 would take the first item past its limit of -30, so it stays there. Item 2
    /// is centered when the first is at -40. For item 9 the last item stops at 30, and the first,
    /// 180 degrees behind it, at -150.
    /// </summary>
    [Theory]
    [InlineData(0, -30)]
    [InlineData(2, -40)]
    [InlineData(9, -150)]
    public void The_carousel_turns_to_an_item_as_far_as_its_limits_allow(int index, float firstAngle)
    {
        var (carousel, items) = Carousel();
        // Item 1 starts at -10 degrees on a circle of radius 500: 500 times the sine is -86.82,
        // and 500 times the cosine less 500 is -7.60.
        Assert.Equal(-86.82, items[1].Transform.LocalPosition.X, 0.01);
        Assert.Equal(-7.60, items[1].Transform.LocalPosition.Z, 0.01);

        carousel.MoveTo(index, 0.5f, isRestrictedAngle: true);
        Loop.Step(15);
        // After 15 frames the half-second move is half-way between the start at -30 and its goal.
        Assert.Equal((firstAngle - 30) / 2, Angle(items[0]), 0.01);
        Loop.Step(60);
        Assert.Equal(firstAngle, Angle(items[0]), 0.01);
    }

    [Fact]
    public void A_carousel_dragged_past_half_a_turn_springs_back_to_its_nearer_limit()
    {
        var (carousel, items) = Carousel();
        // At this speed 400 pixels turn the carousel by 170 degrees, so 410 give 174.25 and take
        // the first item from -30 to -204.25. The last item is 180 degrees further on.
        carousel.mDragSlideSpeed = 170 * 1280 / (400 * MathF.PI);
        Press(0);
        Point(-400);
        Point(-410);
        Assert.Equal(-204.25 + 180, Angle(items[9]), 0.01);

        Release();
        Loop.Step(120);
        // The first item has passed -180, so its wrapped angle reads 155.75. Choosing the limit
        // from that number would send the carousel the wrong way.
        Assert.Equal(30, Angle(items[9]), 0.01);
    }

    [Fact]
    public void A_carousel_that_springs_home_the_other_way_round_can_still_be_turned()
    {
        var (carousel, items) = Carousel();
        // One pixel now turns half a degree. The drag of 400 pixels takes the first item from -30
        // to 170, from where the way home is shorter upward, through 180.
        carousel.mDragSlideSpeed = 1280 / (2 * MathF.PI);
        Drag(-200, 200);
        Loop.Step(120);
        Assert.Equal(-30, Angle(items[0]), 0.01);

        Drag(0, -100);
        Loop.Step(120);
        // Another 100 pixels to the left give -50 degrees from -30. This fails if the carousel
        // still counts the full turn it made on its way home.
        Assert.Equal(-80, Angle(items[0]), 0.01);
    }

    [Fact]
    public void A_short_drag_slides_on_to_the_next_page_unless_a_jump_overrides_it()
    {
        var strip = Strip(pages: 4);
        var view = strip.Owner.Add<PageView>(view => (view.sensitivity, view.OnPageChanged) = (1, reported.Add));
        // 90 pixels of the 600 that can be scrolled are 0.15, which is nearer to page 0 than to
        // page 1 at 1/3. The sensitivity is what carries it on.
        Drag(0, -90);
        Loop.Step(20);
        Assert.Equal(1 / 3.0, strip.Position, 1e-6);
        // The middle of the screen is 640, the view begins 100 to the left of it, and one page of
        // 200 has gone by.
        Assert.Equal(
            640 - 100 - 200,
            Vector2.Transform(strip.Content!.Rect.Bounds.Min, strip.Content.Rect.ToScreen).X,
            0.01
        );

        Drag(0, -90);
        // The drag has already reported page 2, and the jump to 0 replaces its slide. Page 4 does
        // not exist, so it only logs a message and the jump goes on.
        view.pageTo(0);
        view.pageTo(4);
        Loop.Step(20);
        Assert.Equal(0, strip.Position);
        Assert.Equal([1, 2, 0], reported);
        Assert.Contains("页码不存在", Loop.Messages);
    }

    [Fact]
    public void A_tweened_view_aligns_only_after_its_delay()
    {
        var strip = Strip(pages: 3);
        strip.Owner.Add<PageViewHorizontal>(view => view.OnPageChanged = reported.Add);
        Drag(50, -90);
        Loop.Step(15);
        // 140 of 400 pixels give 0.35. The position is untouched until the delay has passed and
        // then goes to page 1 at 0.5.
        Assert.Equal(0.35, strip.Position, 1e-5);
        Loop.Step(30);
        Assert.Equal(0.5f, strip.Position);
        Assert.Equal([1], reported);
    }

    [Fact]
    public void Page_buttons_stop_at_the_last_page_and_show_its_tip()
    {
        var strip = Strip(pages: 4);
        var helper = Helper(strip);
        // There are fewer tips than pages, and the last page shows the last tip. The fourth click
        // has no page left to go to.
        helper.Tip = ["a", "b", "c"];
        for (var i = 0; i < 4; i++)
            Click(300);
        Loop.Step(60);
        Assert.Equal(1, strip.Position, 1e-3);
        Assert.Equal(("c", true, false), (helper.text!.Text, helper.Left_btn.IsUsable, helper.Right_btn.IsUsable));
    }

    /// <summary>
    /// With one page nothing can be scrolled, and a page's share of the range would be a division
    /// by zero. Three views act on the same strip, and none may move it.
    /// </summary>
    [Fact]
    public void A_single_page_stays_at_the_start_in_every_view()
    {
        var strip = Strip(pages: 1);
        var view = strip.Owner.Add<PageView>(view => view.OnPageChanged = reported.Add);
        strip.Owner.Add<PageViewHorizontal>().pageTo(0, 0.1f);
        Helper(strip);
        Click(300);
        Drag(0, -90);
        view.pageTo(1);
        Loop.Step(60);
        Assert.Equal(0, strip.Position);
        Assert.Equal([0], reported);
    }

    [Fact]
    public void A_reel_item_wraps_while_it_spins_and_overshoots_as_it_settles()
    {
        var item = Box().Add<SlotItem>();
        item.SetOnMoveLastItem(() => reported.Add(2));
        item.SetOnSetNewAnim(() => reported.Add(1));
        item.Play();
        Loop.Step(10, 0.02f);
        Assert.Equal(-195, item.Transform.LocalPosition.Y);
        Loop.Step(1, 0.02f);
        Assert.Equal(210, item.Transform.LocalPosition.Y);
        // The callbacks were registered the other way round, so this order comes from the item
        // itself: the new look is asked for before the move to the end is reported.
        Assert.Equal([1, 2], reported);

        item.Stop();
        Loop.Step(1, 0.225f);
        // Settling covers 105 units, from 210 to 105. After the first step it has gone 1.25 times
        // that far, 26.25 below its goal, and then comes back.
        Assert.Equal(210 - 1.25 * 105, item.Transform.LocalPosition.Y, 0.01);
        Loop.Step(2, 0.225f);
        Assert.Equal(105, item.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// Brings an angle into the range from -180 to 180, so that 330 reads as -30.
    /// </summary>
    private static float Angle(SceneObject item) => MathF.IEEERemainder(item.Transform.LocalAngles.Y, 360);

    /// <summary>
    /// The limits at 250 to either side of a center 500 deep stand for 30 degrees, as 250 / 500 is
    /// the sine of 30. Ten items 20 degrees apart span 180. The items must exist before InitContent
    /// places them.
    /// </summary>
    private (HorizontalScrollView_3D, SceneObject[]) Carousel()
    {
        var carousel = Box(width: 1000).Add<HorizontalScrollView_3D>();
        carousel.mContent = carousel.Owner.AddPanel("Content");
        (carousel.mLeftRestrictedPos, carousel.mRightRestrictedPos) = (Box(-250).Transform, Box(250).Transform);
        (carousel.mCentrePoint, carousel.mIntervalAngle) = (new Vector3(0, 0, -500), 20);
        SceneObject[] items = [.. Enumerable.Range(0, 10).Select(_ => Box(parent: carousel.mContent))];
        carousel.InitContent();
        Loop.Step();
        return (carousel, items);
    }

    /// <summary>
    /// The view shows one page of 200, so the range is 200 times one less than the number of pages,
    /// and neighboring pages lie 1 / (pages - 1) apart in Position.
    /// </summary>
    private ScrollStrip Strip(int pages)
    {
        var view = Box(width: 200);
        var content = Box(width: 200 * pages, parent: view);
        for (var i = 0; i < pages; i++)
            content.AddPanel("Page");
        return view.Add<ScrollStrip>(strip => strip.Content = content);
    }

    /// <summary>
    /// The buttons lie 300 to either side, outside the view of 200, so a click on them does not
    /// touch the strip.
    /// </summary>
    private MyScrollRectHelper Helper(ScrollStrip strip) =>
        strip.Owner.Add<MyScrollRectHelper>(helper =>
        {
            (helper.listItem, helper.showNum, helper.text) = (
                strip.Content!,
                1,
                Root.AddLabel("Tip", "", color: Rgba.Black)
            );
            (helper.Left_btn, helper.Right_btn) = (Box(-300).Add<PushButton>(), Box(300).Add<PushButton>());
        });
}
