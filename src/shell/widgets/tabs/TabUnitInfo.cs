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

/// <summary>A tab button of the shell's own, which a group numbers and listens to.</summary>
/// <remarks>Apart from <see cref="ITabButton"/>, so that a game's own tab buttons need implement only that.</remarks>
internal interface ITabGroupButton : ITabButton
{
    /// <summary>Takes the tab's id, and has the button's event tell the group.</summary>
    void Join(int tabID, Action<int> onTabSwitch);
}

/// <summary>What the two families of tab widgets do, whatever their base and their kind of event.</summary>
internal static class TabSwitching
{
    /// <summary>Numbers the buttons and has each tell the group of its clicks.</summary>
    public static void Join<TButton>(this List<TabUnitInfo<TButton>> tabs, Action<int> onTabSwitch)
        where TButton : class, ITabGroupButton
    {
        foreach (var tab in tabs)
            tab.TabBtn.Join(tab.TabID, onTabSwitch);
    }

    /// <summary>Shows one tab, hides the rest and reports the id with the object of the button.</summary>
    public static void SwitchTo<TButton>(
        this List<TabUnitInfo<TButton>> tabs,
        int tabID,
        Action<int, SceneObject> report
    )
        where TButton : SceneComponent, ITabButton
    {
        if (tabs.SwitchTo(tabID) is { } button)
            report(tabID, button.Owner);
    }

    /// <summary>Switches to the tab at that list position, if there is one.</summary>
    public static void ShowAt<TButton>(this List<TabUnitInfo<TButton>> tabs, int index, Action<int> onTabSwitch)
        where TButton : class, ITabButton
    {
        if (tabs.ElementAtOrDefault(index) is { } tab)
            onTabSwitch(tab.TabID);
    }

    /// <summary>A click tells the group first, and then marks the button itself selected.</summary>
    public static void OnClick(this ITabButton button, PushButton click, Action tell) =>
        click.Clicked.Add(() =>
        {
            tell();
            button.SetShowState(true);
        });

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
