using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Tovrin.Common;

namespace Tovrin.UI;

/// <summary>A button with a usable and an unusable look. It starts unusable, and then ignores clicks.</summary>
public class ViewImageStateBtn : SceneComponent
{
    public readonly KQMessageEvent<SceneObject> OnBtnClickEvent = new();

    public PushButton BtnBasic = null!;
    public SceneObject UIGOCanUse = null!;
    public SceneObject UIGONoUse = null!;

    public bool IsCanUse { get; private set; }

    public void SetCanUse(bool isB) => (IsCanUse, UIGOCanUse.IsActive, UIGONoUse.IsActive) = (isB, isB, !isB);

    protected override void OnCreated() =>
        BtnBasic.Clicked.Add(() =>
        {
            if (IsCanUse)
                OnBtnClickEvent.Invoke(Owner);
        });
}
