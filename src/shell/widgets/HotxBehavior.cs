using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Widgets;

/// <summary>Calls the game's callbacks on every fixed step.</summary>
public class HotxBehavior : SceneComponent
{
    /// <summary>Holds the calls back while it is set.</summary>
    public bool stop;

    private Action? action;

    /// <summary>Replaces all callbacks.</summary>
    public void SetAction(Action? act) => action = act;

    public void AddAction(Action act) => action += act;

    public void RemoveAction(Action act) => action -= act;

    protected override void OnFixedStep()
    {
        if (!stop)
            action?.Invoke();
    }
}
