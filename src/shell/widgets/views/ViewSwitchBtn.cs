using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Tovrin.Common;

namespace Tovrin.UI;

/// <summary>The states of a <see cref="ViewSwitchBtn"/>.</summary>
public enum EStateSwitch
{
    Left,
    Right,
}

/// <summary>A two-state switch. It shows the object of the side that it is not on.</summary>
public class ViewSwitchBtn : SceneComponent
{
    public readonly KQMessageEvent<EStateSwitch> OnSwitchChangeEvent = new();

    public PushButton BtnSwitch = null!;
    public SceneObject Left_GO = null!;
    public SceneObject Right_GO = null!;

    private EStateSwitch m_state;

    /// <inheritdoc cref="Switch"/>
    public void SetData(EStateSwitch state) => Switch(state);

    /// <summary>Sets the state without raising the event.</summary>
    public void Switch(EStateSwitch state)
    {
        m_state = state;
        Left_GO.IsActive = state == EStateSwitch.Right;
        Right_GO.IsActive = state == EStateSwitch.Left;
    }

    protected override void OnCreated() =>
        BtnSwitch.Clicked.Add(() =>
        {
            Switch(m_state == EStateSwitch.Right ? EStateSwitch.Left : EStateSwitch.Right);
            OnSwitchChangeEvent.Invoke(m_state);
        });
}
