using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Widgets.Tabs;

/// <summary>One tab of a group. The ids are 1 to n, in list order.</summary>
[Serializable]
public sealed class TabUnitInfo<TButton>
    where TButton : class, ITabButton
{
    public int TabID;
    public TButton TabBtn = null!;

    /// <summary>The tab's page, if it has one.</summary>
    public SceneObject? TabViewGO;

    internal void Show(bool isShow)
    {
        TabBtn.SetShowState(isShow);
        TabViewGO?.IsActive = isShow;
    }
}

/// <summary>A tab button of either family.</summary>
public interface ITabButton
{
    void SetShowState(bool isShow);
}

/// <summary>What the two families of tab widgets do alike.</summary>
internal static class TabSwitching
{
    /// <summary>Shows one tab and hides the rest. An id out of range changes nothing and gives null.</summary>
    public static TButton? SwitchTo<TButton>(this List<TabUnitInfo<TButton>> tabs, int tabID)
        where TButton : class, ITabButton
    {
        if (tabs.ElementAtOrDefault(tabID - 1) is not { } selected)
            return null;
        foreach (var other in tabs.Where(tab => tab.TabID != tabID))
            other.Show(false);
        selected.Show(true);
        return selected.TabBtn;
    }

    public static void ShowEither(Picture unselected, Picture selected, bool isShow) =>
        (unselected.Owner.IsActive, selected.Owner.IsActive) = (!isShow, isShow);
}
