using Kelvane.Framework.Forms;
using Kelvane.Shell.Events;

namespace Kelvane.Shell.Forms;

/// <summary>
/// The logic of a form whose behaviour is the game's: it fires each call as a <see cref="HotUIFormEventArgs"/>.
/// </summary>
public class UIFormLogicForHot : UIFormLogic
{
    /// <summary>The values of <see cref="HotUIFormEventArgs.SubEventID"/>.</summary>
    public enum ESubEventID
    {
        OnInit = 1,
        OnRecycle,
        OnOpen,
        OnClose,
        OnPause,
        OnResume,
        OnCover,
        OnReveal,
        OnRefocus,
        OnUpdate,
        OnDepthChanged,
        InternalSetVisible,
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Fire(ESubEventID.OnInit, userData);
    }

    protected override void OnRecycle()
    {
        base.OnRecycle();
        Fire(ESubEventID.OnRecycle);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Fire(ESubEventID.OnOpen, userData);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        Fire(ESubEventID.OnClose, userData, isShutdown);
    }

    protected override void OnPause()
    {
        base.OnPause();
        Fire(ESubEventID.OnPause);
    }

    protected override void OnResume()
    {
        base.OnResume();
        Fire(ESubEventID.OnResume);
    }

    protected override void OnCover()
    {
        base.OnCover();
        Fire(ESubEventID.OnCover);
    }

    protected override void OnReveal()
    {
        base.OnReveal();
        Fire(ESubEventID.OnReveal);
    }

    protected override void OnRefocus(object? userData)
    {
        base.OnRefocus(userData);
        Fire(ESubEventID.OnRefocus, userData);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        Fire(ESubEventID.OnUpdate, times: (elapseSeconds, realElapseSeconds));
    }

    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        Fire(ESubEventID.OnDepthChanged, depths: (uiGroupDepth, depthInUIGroup));
    }

    protected override void InternalSetVisible(bool visible)
    {
        base.InternalSetVisible(visible);
        Fire(ESubEventID.InternalSetVisible, visible: visible);
    }

    private void Fire(
        ESubEventID call,
        object? userData = null,
        bool isShutdown = false,
        (float Scaled, float Real) times = default,
        (int Group, int InGroup) depths = default,
        bool visible = true
    ) =>
        GameEntry.Event.Fire(
            this,
            HotUIFormEventArgs.Create(
                Form,
                0,
                userData,
                (int)call,
                isShutdown,
                times.Scaled,
                times.Real,
                depths.Group,
                depths.InGroup,
                visible
            )
        );
}
