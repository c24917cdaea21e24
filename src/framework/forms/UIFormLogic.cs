using Kelvane.Engine.Scenes;

namespace Kelvane.Framework.Forms;

/// <summary>The component at the root of a form template, which hears what happens to the form.</summary>
/// <remarks>An override calls its base: that is what shows and hides the form.</remarks>
public abstract class UIFormLogic : SceneComponent
{
    /// <summary>Null for an object that was not opened through the <see cref="FormManager"/>.</summary>
    public UIForm? Form { get; internal set; }

    public bool IsVisible { get; private set; }

    /// <summary>Called once for an instance, before its first opening.</summary>
    protected internal virtual void OnInit(object? userData) { }

    /// <summary>Called on the frame after the form was closed, as it becomes free to be used again.</summary>
    protected internal virtual void OnRecycle() { }

    protected internal virtual void OnOpen(object? userData) => SetVisible(true);

    protected internal virtual void OnClose(bool isShutdown, object? userData) => SetVisible(false);

    /// <summary>A form that pauses covered forms is now in front of this one.</summary>
    protected internal virtual void OnPause() => SetVisible(false);

    protected internal virtual void OnResume() => SetVisible(true);

    /// <summary>Another form of the group is now in front of this one.</summary>
    protected internal virtual void OnCover() { }

    protected internal virtual void OnReveal() { }

    /// <summary>The form was brought to the front of its group.</summary>
    protected internal virtual void OnRefocus(object? userData) { }

    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    protected internal virtual void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) { }

    protected virtual void InternalSetVisible(bool visible) => Owner.IsActive = visible;

    private void SetVisible(bool visible)
    {
        // A new instance is active before its first opening has made it visible.
        if (IsVisible == visible && Owner.IsActive == visible)
            return;
        IsVisible = visible;
        InternalSetVisible(visible);
    }
}
