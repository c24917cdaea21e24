using System.Numerics;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Scenes;
using Kelvane.Shell.Native;

namespace Kelvane.Shell.Widgets;

/// <summary>Keeps a panel's anchors on the screen's safe area.</summary>
public class SetCanvasBounds : SceneComponent
{
    /// <summary>The object's own rectangle, unless another is set.</summary>
    public LayoutRect? panel;

    private Area lastSafeArea;

    /// <summary>Makes the object's own rectangle the panel.</summary>
    public void Reset() => panel = Owner.Rect;

    protected override void OnCreated() => panel ??= Owner.Rect;

    protected override void OnUpdate()
    {
        var safeArea = GetSefaArea.GetSafeArea();
        // A minimised window may have no size to divide by.
        if (safeArea == lastSafeArea || safeArea.IsEmpty)
            return;
        var screen = new Vector2(HostApp.ScreenWidth, HostApp.ScreenHeight);
        (panel!.LowAnchor, panel.HighAnchor) = (safeArea.Min / screen, safeArea.Max / screen);
        lastSafeArea = safeArea;
    }
}
