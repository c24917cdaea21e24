using Kelvane.Engine.UI;
using Kelvane.Framework.Forms;

namespace Kelvane.Shell.Forms;

/// <summary>Gives a UI group a canvas of its own, which is drawn over those of lower depths.</summary>
public sealed class UIGroupHelper : FormGroupHelper
{
    /// <summary>Sorting orders to one step of depth.</summary>
    public const int DepthFactor = 10000;

    private int m_Depth;
    private UILayer? m_CachedCanvas;

    // While the start scene is being assembled, the depth is set before the component hears that it was created.
    private UILayer Canvas => m_CachedCanvas ??= Owner.GetOrAdd<UILayer>();

    public override void SetDepth(int depth)
    {
        m_Depth = depth;
        (Canvas.HasOwnSorting, Canvas.SortingOrder) = (true, depth * DepthFactor);
    }

    protected override void OnCreated()
    {
        _ = Canvas;
        Owner.GetOrAdd<PointerReceiver>();
    }

    protected override void OnStart()
    {
        SetDepth(m_Depth);
        Owner.Rect.Stretch();
    }
}
