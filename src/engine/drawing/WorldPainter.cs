/*
 * Turns a scene's live components into display calls, starting with the viewpoint of the last
 * camera or a default. Meshes and lines take separate passes over one list, which keeps all meshes
 * ahead of the lines. The frame is left open, so the caller has to end it.
 */
using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.Drawing;

/// <summary>Begins a frame on the display and draws the 3D view: meshes, and then debug lines.</summary>
internal sealed class WorldPainter
{
    private readonly DebugPen pen = new();

    public void Paint(SceneGraph scene, IDisplay display)
    {
        var components = scene.LiveComponents();
        var camera = (SceneCamera?)components.FindLast(static component => component is SceneCamera);
        display.BeginFrame(camera?.Viewpoint ?? Viewpoint.Default);

        foreach (var component in components)
        {
            if (component is MeshView view)
                Log.Guard((view, display), static call => DrawMesh(call.view, call.display));
        }
        foreach (var component in components)
        {
            // A draw callback earlier in this loop may have destroyed a component that is still in
            // the list.
            if (!component.IsStarted || component.IsDestroyed)
                continue;
            // The pen is shared, so without a reset one callback's colour and matrix would carry
            // over into the next.
            Log.Guard((component, pen: pen.Reset(display)), static call => call.component.OnDraw(call.pen));
            if (component.Owner.IsSelected)
                Log.Guard((component, pen: pen.Reset(display)), static call => call.component.OnDrawSelected(call.pen));
        }
    }

    private static void DrawMesh(MeshView view, IDisplay display) =>
        display.DrawMesh(view.Mesh ?? ShapeMesh.Of(view.Primitive), view.Transform.WorldMatrix, view.Material.Color);
}
