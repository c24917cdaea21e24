using Kelvane.Engine.UI;
using Kelvane.Shell.Widgets.Tabs;
using KQ_Common;

namespace ExtendUILib;

/// <summary>One button of a <see cref="ViewTabCenter"/>.</summary>
public class ViewTabSwitchShowBtn : UIViewUnit, ITabGroupButton
{
    public readonly KQMessageEvent<int> OnTabChangedEvent = new();

    public int TabID;
    public PushButton BtnClick = null!;

    /// <summary>Shown while the tab is not selected.</summary>
    public Picture ImageN = null!;

    /// <summary>Shown while the tab is selected.</summary>
    public Picture ImageShow = null!;

    public void SetShowState(bool isShow) => TabSwitching.ShowEither(ImageN, ImageShow, isShow);

    void ITabGroupButton.Join(int tabID, Action<int> onTabSwitch)
    {
        TabID = tabID;
        OnTabChangedEvent.AddListener(onTabSwitch);
    }

    protected override void OnCreated() => this.OnClick(BtnClick, () => OnTabChangedEvent.Invoke(TabID));
}
