using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Testing;

namespace Kelvane.Engine.Tests;

public sealed class UITests : IDisposable
{
    private readonly RecordingDisplay display = new();
    private readonly List<string> calls = [];
    private readonly TestLoop t;
    private readonly SceneObject ui;

    public UITests()
    {
        t = new TestLoop(settings => settings.Display = display);
        ui = new SceneObject("UI").MakeLayer();
    }

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(1280, 720, 1160, 670, 100, 40)]
    [InlineData(2560, 1440, 2320, 1340, 200, 80)]
    [InlineData(640, 720, 580, 695, 50, 20)]
    public void Anchored_rectangles_follow_the_screen(int width, int height, float x, float y, float w, float h)
    {
        (display.Width, display.Height) = (width, height);
        var panel = ui.AddPanel("Panel");
        panel.Rect.Stretch(margin: 10);
        panel.AddPicture("Corner", Rgba.White).At(-10, 0, 100, 40, Vector2.One);
        t.Step();
        Assert.Equal(new Area(x, y, w, h), Assert.Single(display.Drawn).Box);
    }

    [Fact]
    public void Layers_are_drawn_by_sorting_order_and_the_topmost_takes_the_click()
    {
        foreach (var (name, order) in new[] { ("high", 40000), ("low", -1), ("middle", 10000) })
        {
            var button = ui.AddPanel(name).MakeLayer(order).AddPicture(name, Rgba.White).At(0, 0, 100000 + order, 10);
            button.Owner.Add<PushButton>().Clicked.Add(() => calls.Add(name));
        }
        t.Click(ui);
        Assert.Equal([99999, 110000, 140000], display.Drawn.Select(drawn => drawn.Box.Width));

        ui.FindChild("high")!.Get<PointerReceiver>()!.IsEnabled = false;
        t.Click(ui);
        ui.FindChild("middle/middle")!.Get<PushButton>()!.IsUsable = false;
        t.Click(ui);
        Assert.Equal(["high", "middle"], calls);
    }

    [Fact]
    public void A_clip_area_hides_from_the_eye_and_the_pointer()
    {
        var window = ui.AddPanel("Window").Add<ClipArea>().At(0, 0, 100, 100);
        window.Owner.AddPicture("Wide", Rgba.White).At(0, 0, 400, 20);

        MoveTo(640 + 60, 360);
        Assert.Equal((new Area(590, 310, 100, 100), false), (display.Drawn[0].Clip, UserInput.IsPointerOverUI));
        MoveTo(640 + 40, 360);
        Assert.True(UserInput.IsPointerOverUI);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_one_listener()
    {
        AddListener("a", ui, x: -100);
        AddListener("b", ui, x: 100);
        MoveTo(540, 360);
        t.Input.Press();
        MoveTo(740, 360);
        t.Input.Release();
        t.Input.Press();
        t.Input.Release();
        t.Step();

        Assert.Equal(
            "a entered, a selected, a pressed, a left, b entered, a released, "
                + "a deselected, b selected, b pressed, b released, b clicked",
            string.Join(", ", calls)
        );
    }

    [Fact]
    public void Dragging_a_list_lets_go_of_the_button_in_it()
    {
        var list = ui.AddPanel("List").Add<Dragged>(dragged => dragged.Calls = calls);
        AddListener("item", list.Owner, x: 0);
        MoveTo(640, 360);
        t.Input.Press();
        MoveTo(643, 360);
        calls.Clear();
        MoveTo(660, 360);
        t.Input.MovePointer(new(665, 360));
        t.Input.Release();
        t.Step();

        Assert.Equal(["item released", "began at 640", "dragged 17", "dragged 5", "ended 5"], calls);
    }

    [Fact]
    public void A_key_that_is_tapped_within_a_frame_is_seen_for_that_frame_only()
    {
        t.Input.Press(InputKey.W);
        t.Input.Press(InputKey.Space);
        t.Input.Release(InputKey.Space);
        t.Step();
        Assert.True(UserInput.WasPressed(InputKey.Space) && !UserInput.IsHeld(InputKey.Space));
        t.Step();
        Assert.True(
            UserInput.IsHeld(InputKey.W) && !UserInput.WasPressed(InputKey.W) && !UserInput.WasPressed(InputKey.Space)
        );
    }

    // At size 20 the headless font's letters are 10 wide and its Chinese characters 20, in a box of 60.
    [Theory]
    [InlineData("ab cd efg", "ab cd |efg")]
    [InlineData("abcdefgh", "abcdef|gh")]
    [InlineData("a\n\nb", "a\n|\n|b")]
    [InlineData("加载引擎dll", "加载引|擎dll")]
    [InlineData("加载引，擎", "加载|引，擎")]
    public void Text_wraps_and_has_a_quad_for_every_character(string text, string expected)
    {
        var quads = ui.AddLabel("Text", text, 20).At(0, 0, 60, 200).GetMesh().ToArray().Chunk(6).ToArray();
        Assert.Equal(text.Length, quads.Length);
        var lines = text.Zip(quads).GroupBy(each => each.Second[4].Position.Y, each => each.First);
        Assert.Equal(expected, string.Join('|', lines.Select(line => string.Concat(line))));
    }

    [Theory]
    [InlineData(Alignment.Start, -50, 33)]
    [InlineData(Alignment.Center, -10, -7)]
    [InlineData(Alignment.End, 30, -47)]
    public void Text_is_aligned_without_its_trailing_blanks(Alignment alignment, float left, float baseline)
    {
        var label = ui.AddLabel("Text", "ab ", 20).At(0, 0, 100, 100);
        (label.Horizontal, label.Vertical, label.LineHeight) = (alignment, alignment, 1);
        Assert.Equal(new Vector2(left, baseline), label.GetMesh()[4].Position);
    }

    [Fact]
    public void Effects_change_the_mesh_which_is_rebuilt_only_on_a_change()
    {
        var picture = ui.AddPicture("Picture", Rgba.White).At(0, 0, 10, 10);
        t.Step();
        var effect = picture.Owner.Add<Shift>();
        t.Step(3);
        Assert.Equal((1, 642), (effect.Builds, display.Drawn[0].Box.X));

        picture.Color = Rgba.Black;
        t.Step(3);
        Assert.Equal((2, 642), (effect.Builds, display.Drawn[0].Box.X));
        effect.IsEnabled = false;
        t.Step();
        Assert.Equal(635, display.Drawn[0].Box.X);
    }

    [Theory]
    [InlineData(0.25f, 50)]
    [InlineData(7, 200)]
    [InlineData(float.NaN, 0)]
    public void A_progress_bar_fills_its_share(float value, float width)
    {
        var bar = ui.AddProgressBar("Bar", Rgba.Black, Rgba.White).At(0, 0, 200, 10);
        bar.Value = value;
        Assert.Equal(new Vector2(width, 10), bar.Fill!.Rect.Size);
        Assert.Equal(540 + width / 2, TestLoop.CenterOf(bar.Fill).X);
    }

    private void MoveTo(float x, float y)
    {
        t.Input.MovePointer(new Vector2(x, y));
        t.Step();
    }

    // The picture is on a child, so every event has to bubble.
    private void AddListener(string name, SceneObject parent, float x)
    {
        var listener = parent.AddPanel(name).Add<Listener>(added => added.Calls = calls).At(x, 0, 100, 100);
        listener.Owner.AddPicture("Face", Rgba.White);
    }

    private sealed class Listener : SceneComponent, IPointerListener
    {
        public List<string> Calls = [];

        public void OnPointerEntered(PointerState pointer) => Calls.Add($"{Owner} entered");

        public void OnPointerLeft(PointerState pointer) => Calls.Add($"{Owner} left");

        public void OnPressed(PointerState pointer) => Calls.Add($"{Owner} pressed");

        public void OnReleased(PointerState pointer) => Calls.Add($"{Owner} released");

        public void OnClicked(PointerState pointer) => Calls.Add($"{Owner} clicked");

        public void OnSelected(PointerState pointer) => Calls.Add($"{Owner} selected");

        public void OnDeselected(PointerState pointer) => Calls.Add($"{Owner} deselected");
    }

    private sealed class Dragged : SceneComponent, IDragListener
    {
        public List<string> Calls = [];

        public void OnDragBegan(PointerState pointer) => Calls.Add($"began at {pointer.PressPosition.X}");

        public void OnDragged(PointerState pointer) => Calls.Add($"dragged {pointer.Delta.X}");

        public void OnDragEnded(PointerState pointer) => Calls.Add($"ended {pointer.Delta.X}");
    }

    private sealed class Shift : SceneComponent, IMeshEffect
    {
        public int Builds { get; private set; }

        public void Apply(List<UIVertex> vertices)
        {
            Builds++;
            for (var i = 0; i < vertices.Count; i++)
                vertices[i] = vertices[i] with { Position = vertices[i].Position + new Vector2(7, 0) };
        }
    }

    private sealed class RecordingDisplay : HeadlessDisplay
    {
        public List<(Area Box, Area Clip)> Drawn { get; } = [];

        public override void BeginFrame(in Viewpoint viewpoint) => Drawn.Clear();

        public override void DrawTriangles(
            ReadOnlySpan<UIVertex> vertices,
            in Matrix3x2 toScreen,
            Bitmap? texture,
            Area clip
        )
        {
            var matrix = toScreen;
            var points = vertices.ToArray().Select(vertex => Vector2.Transform(vertex.Position, matrix)).ToArray();
            Drawn.Add((Area.Between(points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max)), clip));
        }
    }
}
