/*
 * Starts the desktop client with a small fixed scene and reports to the log what happens in it.
 * Main passes Build to the client, and Build lays out a camera, a blue cube and some UI, then adds
 * a ProbeScene to the UI layer. From then on that component's callbacks log width changes, draw a
 * wire cube, quit on Q and log the shutdown.
 */
using System.Numerics;
using Kelvane.Desktop;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Input;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.EndToEnd.Tests;

/// <summary>Run as a program, the test assembly is the client with this scene in place of the start scene.</summary>
internal sealed class ProbeScene : SceneComponent
{
    private int reportedWidth;

    public static int Main(string[] args) =>
        Client.Run(new ClientCommand(), args, options => new Client(options).Play(Build, () => new StartState(null)));

    protected override void OnUpdate()
    {
        // The field starts at 0, so the first update logs any non-zero width; later ones log only
        // a change, because the argument also stores the new value.
        if (reportedWidth != HostApp.ScreenWidth)
            Log.Info("Width {0}", reportedWidth = HostApp.ScreenWidth);
        if (UserInput.WasPressed(InputKey.Q))
            HostApp.Quit();
    }

    protected override void OnDraw(DebugPen pen) => pen.WireCube(Vector3.Zero, new Vector3(3));

    protected override void OnDestroyed() => Log.Info("Shut down");

    private static void Build()
    {
        var camera = new SceneObject("Camera").Add<SceneCamera>();
        camera.Transform.Position = new Vector3(0, 0, 10);
        camera.Background = Rgba.Black;
        var cube = MeshView.NewPrimitive(PrimitiveKind.Cube);
        cube.Transform.Position = new Vector3(0, 3, 0);
        cube.Get<MeshView>()!.Material.Color = new Rgba(0, 0, 1);

        var ui = new SceneObject("UI").MakeLayer();
        var lamp = ui.AddPicture("Lamp", new Rgba(1, 0, 0)).At(0, 0, 200, 100, Vector2.UnitY);
        var button = ui.AddButton("Button", "Go", Rgba.Hex(0x3366cc)).At(0, 0, 200, 100, Vector2.UnitX);
        // A click shows twice, as the lamp turning from red to green and as a log line.
        button.Clicked.Add(() =>
        {
            lamp.Color = new Rgba(0, 1, 0);
            Log.Info("Clicked");
        });

        var window = ui.AddPanel("Clipped").Add<ClipArea>().At(0, 0, 100, 100, Vector2.One);
        // At 400 by 400 the picture is four times as wide and high as the panel that holds it.
        window.Owner.AddPicture("Too large", Rgba.White).At(0, 0, 400, 400);
        // Each label is 100 wide and starts 100 after the one before, so the three meet without
        // overlapping.
        foreach (var (text, x) in new[] { ("加", 0), ("载", 100), ("W", 200) })
            ui.AddLabel(text, text, 80).At(x, 0, 100, 100, Vector2.Zero);
        ui.Add<ProbeScene>();
    }
}
