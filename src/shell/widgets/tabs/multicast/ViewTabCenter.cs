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
    public virtual void Init()
    {
        foreach (var tab in m_tabUnitInfos)
        {
            tab.TabBtn.TabID = tab.TabID;
            tab.TabBtn.OnTabChangedEvent.AddListener(OnTabSwitch);
        }
    }

    public virtual void OnTabSwitch(int tabID)
    {
        if (m_tabUnitInfos.SwitchTo(tabID) is { } button)
            OnTabChangedEvent.Invoke(tabID, button.Owner);
    }

    public virtual void ShowFirstTab()
    {
        if (m_tabUnitInfos.ElementAtOrDefault(0) is { } tab)
            OnTabSwitch(tab.TabID);
    }
}
