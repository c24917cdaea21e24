using Kelvane.Engine.Scenes;
using Kelvane.Shell.Widgets.Tabs;
using Tovrin.Common;

namespace Tovrin.UI;

/// <summary>A tab group that reports through a multicast event.</summary>
public class ViewTabCenter : SceneComponent
{
    /// <summary>Raised with the tab's id and the object of its button.</summary>
    public readonly KQMessageEvent<int, SceneObject> OnTabChangedEvent = new();

    public List<TabUnitInfo<ViewTabSwitchShowBtn>> m_tabUnitInfos = [];

    /// <summary>Numbers the buttons and listens to them.</summary>
    public virtual void Init() => m_tabUnitInfos.Join(OnTabSwitch);

    public virtual void OnTabSwitch(int tabID) => m_tabUnitInfos.SwitchTo(tabID, OnTabChangedEvent.Invoke);

    public virtual void ShowFirstTab() => m_tabUnitInfos.ShowAt(0, OnTabSwitch);
}
