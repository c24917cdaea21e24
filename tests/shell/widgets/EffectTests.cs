/*
 * Checks visual effects by the values they leave behind: vertex positions and colors, material
 * parameters, sprite sizes and alpha. Text spacing and the gradient are read straight from
 * vertices, while the other effects are watched as the loop steps by chosen frame lengths. The
 * book test also sends its scene through JSON before playing it, so the saved form of cues and
 * watchers is covered as well.
 */
using System.Numerics;
using Kelvane.Engine.Animation;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scenes.Saving;
using Kelvane.Engine.UI;
using Kelvane.Shell.Widgets.Animation;
using Kelvane.Shell.Widgets.Effects;

namespace Kelvane.Shell.Tests.Widgets;

public class EffectTests : WidgetStage
{
    /// <summary>
    /// A letter moves by its index in the line times the spacing of 2. A line break counts as the
    /// last letter of its line, so "ab" and its break give 0, 2, 4, and the empty line gives a
    /// single 0.
    /// </summary>
    [Theory]
    [InlineData("abc", new[] { 0, 2, 4 })]
    [InlineData("ab\n\ncd", new[] { 0, 2, 4, 0, 0, 2 })]
    [InlineData("", new int[0])]
    public void Letters_move_by_their_place_in_the_line(string text, int[] shifts)
    {
        var label = Root.AddLabel("Text", text);
        // The plain mesh is copied before the effect is added, as there would be nothing to
        // compare with later.
        var plain = label.GetMesh().ToArray();
        label.Owner.Add<TextSpacing>().textSpacing = 2;
        var moved = label
            .GetMesh()
            .ToArray()
            .Zip(plain, (after, before) => (int)(after.Position.X - before.Position.X));
        // A character has six vertices, two triangles, and they must move together.
        Assert.Equal(shifts.SelectMany(shift => Enumerable.Repeat(shift, 6)), moved);
    }

    /// <summary>
    /// From -1 to 3 the height 1 is half-way, and half of 255 rounds to 128. With equal heights the
    /// range is zero, and the vertices take the lower color instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(new float[] { -1, 1, 3 }, new[] { 0, 128, 255 })]
    [InlineData(new float[] { 5, 5 }, new[] { 0, 0 })]
    public void A_gradient_runs_from_the_lowest_vertex_to_the_highest(float[] heights, int[] reds)
    {
        var vertices = heights.Select(y => new UIVertex(new Vector2(0, y), default)).ToList();
        Box().Add<Gradient>().Apply(vertices);
        Assert.Equal(reds, vertices.Select(vertex => (int)vertex.Color.R));
    }

    [Fact]
    public void Particles_follow_the_start_scale_and_are_clipped_in_materials_of_their_own()
    {
        var shared = new SurfaceMaterial { Name = "Spark" };
        var sparks = Box().Add<ParticleSource>(source => source.Material = shared);
        var plain = Box().Add<ParticleSource>();
        sparks.Owner.Add<ParticleScaler>();
        var cut = Root.Add<ParticleCut>();
        cut.SetDisplayRect(1, 2, 3, 4);
        // A value of -1 keeps the side set before, so only the second one changes, from 2 to 5.
        cut.SetDisplayRect(-1, 5, -1, -1);

        Assert.Equal(
            [1, 5, 3, 4],
            ((string[])["_MinX", "_MaxX", "_MaxY", "_MinY"]).Select(sparks.Material.GetParameter)
        );
        // The shared material still has 0 for _MinX, so clipping was written to a copy. Otherwise
        // other users of that material would be clipped as well.
        Assert.Equal(
            ("Particles/MyAdditive", "", 0),
            (sparks.Material.Shader, plain.Material.Shader, shared.GetParameter("_MinX"))
        );
        // Going from 4 back to 1 shows that the scale is applied to the starting values.
        // Multiplying the current ones would compound from step to step.
        foreach (var scale in (float[])[1, 2, 4, 1])
        {
            Root.Transform.LocalScale = new Vector3(scale);
            Loop.Step();
            Assert.Equal((scale, scale), (sparks.StartSize, sparks.StartSpeed));
        }
    }

    /// <summary>
    /// The digits are frame indexes, starting from frame 0. Without looping the animation stays on
    /// 2, and looping backward goes from 0 straight to 2.
    /// </summary>
    [Theory]
    [InlineData(false, true, "1222")]
    [InlineData(true, true, "1201")]
    [InlineData(true, false, "2102")]
    public void Sprite_frames_wrap_only_when_looping(bool loops, bool forward, string shown)
    {
        var picture = Box().Get<Picture>()!;
        var animation = picture.Owner.Add<UISpriteAnimation>();
        animation.SpriteFrames = [.. Enumerable.Range(1, 3).Select(width => new SpriteFrame(new Bitmap(width, 1)))];
        (animation.Loop, animation.Foward) = (loops, forward);
        animation.Resume();
        foreach (var frame in shown)
        {
            Loop.Step(2, 0.11f);
            // Frame n has a bitmap n + 1 wide and the picture takes that size, so the width tells
            // which frame is shown.
            Assert.Equal(frame - '0' + 1, picture.Owner.Rect.Size.X);
        }
    }

    [Fact]
    public void A_saved_book_takes_its_cues_in_time_order_and_can_be_played_again()
    {
        var template = SceneObject.NewTemplate("Book");
        template.AddPanel("Mask").IsActive = false;
        template.AddPicture("CurImage", Rgba.White);
        var pages = template.AddPanel("Pages");
        pages.Add<MyAnimationEvent>().AllSprite = [new(new Bitmap(1, 1)), new(new Bitmap(2, 2))];
        pages.Add<TimelinePlayer>().Timelines =
        [
            new()
            {
                // The cues are listed out of order. Width 2 is heard only if SetMySprite at 0.2
                // has put in the second sprite before the callback reads it.
                Name = "Book",
                Cues = [new(0.4f, "SetFanshu"), new(0.2f, "SetMySprite", 1), new(0.9f, "SetFanshu")],
            },
            new() { Name = "Short", Watchers = [new MyAnimator { time = 0.1f }] },
        ];
        var copy = SceneJson.ReadTemplate(SceneJson.Write(template)).Copy(Root);
        var book = copy.GetInChildren<MyAnimationEvent>()!;

        var heard = "";
        // The second run must give the same result as the first, so a finished book has to start
        // over when it gets new data.
        for (var run = 0; run < 2; run++)
        {
            book.setData(
                0.5f,
                () => heard += copy.GetInChildren<Picture>()!.Sprite!.Bitmap.Width,
                () => heard += "stop"
            );
            Loop.Step(60);
        }
        Assert.Equal(("2stop2stop", true), (heard, copy.FindChild("Mask")!.IsActive));

        var player = book.Owner.Get<TimelinePlayer>()!;
        // The player is enabled by hand here, as Play is now called directly and not through
        // setData.
        player.IsEnabled = true;
        player.Play("Short");
        Loop.Step(60);
        // The watcher halts the timeline at the first frame past 0.1. Unwatched, 60 frames would
        // carry it far beyond.
        Assert.InRange(player.NormalizedTime, 0.1, 0.12);
    }

    [Fact]
    public void A_fade_goes_out_first_and_then_in()
    {
        var picture = Box().Add<SimpleFade>().Owner.Get<Picture>()!;
        // The steps of 0.25 are exact in binary, so alpha can be compared without a tolerance. The
        // last value shows the fade going out again after it is back at 1.
        foreach (var alpha in (float[])[0.75f, 0.5f, 0.25f, 0, 0.25f, 0.5f, 0.75f, 1, 0.75f])
        {
            Loop.Step(1, 0.25f);
            Assert.Equal(alpha, picture.Color.A);
        }
    }
}
