/*
 * Builds the title screen once, in the constructor, below a root that the caller provides. Update
 * must then be called each frame to turn the ring and rewrite the counter. The callback for a
 * choice goes straight to SceneMenu, so this class takes no part in opening a scene.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using ScriptHotFix.Scenes;

namespace ScriptHotFix;

/// <summary>The game's title, its menu and its frame count, over a ring of turning cubes.</summary>
internal sealed class TitleScreen
{
    private const int CubeCount = 14;
    private const float DegreesPerSecond = 12;

    private readonly SceneObject ring;
    private readonly Label frameCount;

    public TitleScreen(SceneObject root, Action<SceneEntry> chosen)
    {
        var camera = new SceneObject("Camera", root).Add<SceneCamera>();
        camera.Background = Palette.Background;
        camera.Transform.Position = new Vector3(0, 5.5f, 13.5f);
        camera.Transform.Face(Vector3.Zero);
        ring = new SceneObject("Ring", root);
        for (var i = 0; i < CubeCount; i++)
            AddCube(2f * i / CubeCount);

        var ui = new SceneObject("UI", root).MakeLayer(SampleGame.SortingOrder);
        ui.AddLabel("Title", SampleGame.Text("Title"), 52).At(0, -44, 1100, 80, new Vector2(0.5f, 1)).IsBold = true;
        ui.AddPanel("Menu").Add<SceneMenu>(menu => menu.Chosen = chosen);
        frameCount = ui.AddLabel("Frames", "", 22).At(0, -122, 600, 40, new Vector2(0.5f, 1));
    }

    public void Update(int frames, float seconds)
    {
        // Scaled by the frame's seconds, the speed does not depend on the frame rate: a full turn
        // takes 30 seconds.
        ring.Transform.Turn(Vector3.UnitY, DegreesPerSecond * seconds);
        frameCount.Text = $"{SampleGame.Text("Frame")} {frames}";
    }

    private void AddCube(float halfTurns)
    {
        // SinCosPi multiplies by pi itself, so cube 7 of 14 gets 1 half turn and sits at x = -7.5,
        // opposite cube 0.
        var (sin, cos) = float.SinCosPi(halfTurns);
        var cube = MeshView.NewPrimitive(PrimitiveKind.Cube, ring);
        cube.Transform.LocalPosition = new Vector3(cos, 0, sin) * 7.5f;
        cube.Transform.LocalAngles = new Vector3(30, 180 * halfTurns, 30);
        cube.Get<MeshView>()!.Material.Color = Rgba.Mix(Palette.Amber, Palette.Violet, (1 + sin) / 2);
    }
}
