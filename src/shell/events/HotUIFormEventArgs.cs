using Kelvane.Framework;
using Kelvane.Framework.Events;
using Kelvane.Framework.Forms;

namespace Kelvane.Shell.Events;

/// <summary>
/// One lifecycle call of a form with a <see cref="Forms.UIFormLogicForHot"/>, and the call's arguments.
/// </summary>
public sealed class HotUIFormEventArgs : BusEvent
{
    public static readonly int EventId = IdOf<HotUIFormEventArgs>();

    public override int Id => EventId;
    public UIForm? UIForm { get; private set; }
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>Which call it was: a <see cref="Forms.UIFormLogicForHot.ESubEventID"/>.</summary>
    public int SubEventID { get; private set; }

    public bool IsShutdown { get; private set; }
    public float ElapseSeconds { get; private set; }
    public float RealElapseSeconds { get; private set; }
    public int UIGroupDepth { get; private set; }
    public int DepthInUIGroup { get; private set; }
    public bool InternalSetVisible { get; private set; }

    public static HotUIFormEventArgs Create(UIForm? uiForm, float duration, object? userData, int subEventID) =>
        Create(uiForm, duration, userData, subEventID, false, 0, 0, 0, 0, true);

    public static HotUIFormEventArgs Create(
        UIForm? uiForm,
        float duration,
        object? userData,
        int subEventID,
        bool pIsShutdown,
        float pElapseSeconds,
        float pRealElapseSeconds,
        int pUIGroupDepth,
        int pDepthInUIGroup,
        bool pInternalSetVisible
    )
    {
        var e = ReferencePool.Take<HotUIFormEventArgs>();
        (e.UIForm, e.Duration, e.UserData, e.SubEventID) = (uiForm, duration, userData, subEventID);
        (e.IsShutdown, e.ElapseSeconds, e.RealElapseSeconds) = (pIsShutdown, pElapseSeconds, pRealElapseSeconds);
        (e.UIGroupDepth, e.DepthInUIGroup, e.InternalSetVisible) = (
            pUIGroupDepth,
            pDepthInUIGroup,
            pInternalSetVisible
        );
        return e;
    }

    public override void Clear() => (UIForm, Duration, UserData) = (null, 0, null);
}
