using Kelvane.Engine;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Widgets.Scrolling;

/// <summary>A paged list with a button for each direction and a tip for each page.</summary>
public class MyScrollRectHelper : PagedScroll
{
    private const float EndMargin = 0.001f;

    /// <summary>The share of the remaining way that a second would cover.</summary>
    public float normalSpeed = 10;

    /// <summary>The items that one page moves by.</summary>
    public int pageCount = 1;

    /// <summary>How far a drag is carried on, as a share of the whole range.</summary>
    public float sensitivity = 0.15f;

    /// <summary>The items in view at once.</summary>
    public int showNum;

    /// <summary>The parent of the items.</summary>
    public SceneObject listItem = null!;
    public List<string> Tip = [];
    public Label? text;
    public PushButton Left_btn = null!;
    public PushButton Right_btn = null!;

    private int currentIndex;

    /// <summary>The strip's position for each page.</summary>
    public IReadOnlyList<float> listPageValue => Pages;

    public void BtnLeftGo() => currentIndex = Math.Max(currentIndex - 1, 0);

    public void BtnRightGo()
    {
        currentIndex = Math.Min(currentIndex + 1, Pages.Count - 1);
        Log.Info("当前索引：{0}", currentIndex);
    }

    public override void OnDragEnded(PointerState pointer)
    {
        IsDragging = false;
        currentIndex = NearestPage(
            Strip.Position + (Strip.Position > PositionAtDragStart ? sensitivity : -sensitivity)
        );
    }

    protected override void OnStart()
    {
        Right_btn.Clicked.Add(BtnRightGo);
        Left_btn.Clicked.Add(BtnLeftGo);
        if (listItem.Children.Count > 0)
            SpreadPagesEvenly((listItem.Children.Count - showNum) / pageCount - 1);
        Strip.Scrolled += position =>
            (Left_btn.IsUsable, Right_btn.IsUsable) = (position > EndMargin, position < 1 - EndMargin);
    }

    protected override void OnUpdate()
    {
        if (IsDragging)
            return;
        Approach(Pages[currentIndex], FrameTime.Delta * normalSpeed);
        if (currentIndex < Tip.Count)
            text?.Text = Tip[currentIndex];
    }
}
