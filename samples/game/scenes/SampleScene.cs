using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace ScriptHotFix.Scenes;

/// <summary>What every scene has: a camera, a title bar with the way back to the menu, and a bar of its keys.</summary>
/// <remarks>
/// A scene makes its objects below <see cref="SceneComponent.Owner"/>, which is destroyed when the player leaves. It
/// lets go of anything else in <c>OnDestroyed</c>.
/// </remarks>
internal abstract class SampleScene : SceneComponent
{
    /// <summary>The height of the bars at the top and the bottom of the screen.</summary>
    protected const float BarHeight = 60;

    private static readonly Vector2 Left = new(0, 0.5f);

    private SceneEntry entry = null!;
    private Action leave = null!;
    private bool isRunning;

    /// <summary>Each key or gesture, and what it does. Escape is added to them.</summary>
    protected abstract IEnumerable<(string Key, string Action)> Keys { get; }

    protected SceneCamera Camera { get; private set; } = null!;

    /// <summary>The parent for the scene's own UI. It covers the screen between the two bars.</summary>
    protected SceneObject Stage { get; private set; } = null!;

    public void Open(SceneEntry sceneEntry, Action backToMenu)
    {
        (entry, leave) = (sceneEntry, backToMenu);
        Camera = new SceneObject("Camera", Owner).Add<SceneCamera>(camera => camera.Background = Palette.Background);
        var ui = new SceneObject("UI", Owner).MakeLayer(SampleGame.SortingOrder);
        Stage = ui.AddPanel("Stage");
        Stage.Rect.SizeOffset = new Vector2(0, -2 * BarHeight);
        AddTitle(AddBar(ui, "Title bar", side: 1));
        AddKeys(AddBar(ui, "Key bar", side: 0));
        Build();
    }

    /// <summary>Makes the scene's objects.</summary>
    protected abstract void Build();

    /// <summary>Called every frame, with the seconds that it lasts.</summary>
    protected abstract void Update(float seconds);

    /// <summary>Logs, the first time only, that the scene has taken a step.</summary>
    protected void ReportRunning()
    {
        if (!isRunning)
            Log.Info("Scene {0} running", entry.Name);
        isRunning = true;
    }

    protected sealed override void OnUpdate()
    {
        if (UserInput.WasPressed(InputKey.Escape))
            leave();
        else
            Update(FrameTime.Delta);
    }

    private static SceneObject AddBar(SceneObject ui, string name, float side)
    {
        var bar = ui.AddPicture(name, Palette.Bar).At(0, 0, 0, BarHeight, new Vector2(0.5f, side)).Owner;
        (bar.Rect.LowAnchor, bar.Rect.HighAnchor) = (new Vector2(0, side), new Vector2(1, side));
        return bar;
    }

    /// <summary>Places a label by its left end, just as wide as its text, and gives its right end.</summary>
    private static float Place(Label label, float x)
    {
        var width = Measure(label);
        label.At(x, 0, width, BarHeight, Left);
        return x + width;
    }

    /// <summary>Puts the label on one line, and gives the width of its text.</summary>
    private static float Measure(Label label)
    {
        label.Wraps = false;
        var mesh = label.GetMesh().ToArray();
        return mesh is [] ? 0 : mesh.Max(vertex => vertex.Position.X) - mesh.Min(vertex => vertex.Position.X);
    }

    private void AddTitle(SceneObject bar)
    {
        bar.AddButton("Menu", SampleGame.Text("Menu"), Palette.Control, 18).At(16, 0, 92, 38, Left).Clicked.Add(leave);
        var title = bar.AddLabel("Title", entry.Title, 26, entry.Color);
        title.IsBold = true;
        Place(bar.AddLabel("Summary", entry.Summary, 17, Palette.QuietText), Place(title, 128) + 20);
    }

    private void AddKeys(SceneObject bar)
    {
        const float Padding = 9;
        var x = 16f;
        foreach (var (key, action) in Keys.Append(("Esc", "menu")))
        {
            var cap = bar.AddPicture("Key", Palette.Control, 6);
            var width = Measure(cap.Owner.AddLabel("Text", key, 15, Palette.Text)) + 2 * Padding;
            cap.At(x, 0, width, 28, Left);
            x = Place(bar.AddLabel("Action", action, 16, Palette.QuietText), x + width + Padding) + 2.5f * Padding;
        }
    }
}
