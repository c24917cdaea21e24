using Kelvane.Engine.Scenes;
using Kelvane.Shell.Widgets.Tabs;
using KQ_Common;

namespace ExtendUILib;

/// <summary>A tab group that reports through a list-based event.</summary>
public class ViewTabCenter : UIViewUnit
{
    /// <summary>Raised with the tab's id and the object of its button.</summary>
    public readonly KQMessageEvent<int, SceneObject> OnTabChangedEvent = new();

    public List<TabUnitInfo<ViewTabSwitchShowBtn>> m_tabUnitInfos = [];

    /// <summary>Numbers the buttons and listens to them.</summary>
    public virtual void Init() => m_tabUnitInfos.Join(OnTabSwitch);

    public virtual void OnTabSwitch(int tabID) => m_tabUnitInfos.SwitchTo(tabID, OnTabChangedEvent.Invoke);

    /// <summary>Switches to the tab at that list position, if there is one.</summary>
    public virtual void ShowFirstTab(int index) => m_tabUnitInfos.ShowAt(index, OnTabSwitch);
}
