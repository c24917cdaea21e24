using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Tovrin.Common;

namespace Tovrin.UI;

/// <summary>A button that shows one of several objects. A click reports the state and does not change it.</summary>
public class ViewMultStateBtn : SceneComponent
{
    public readonly KQMessageEvent<int, SceneObject> OnBtnClickEvent = new();

    public PushButton BtnBasic = null!;
    public int CurStateIndex;
    public List<SceneObject> StateGOList = [];

    /// <summary>Shows that state, or the nearest that there is.</summary>
    public void SetState(int stateIndex)
    {
        CurStateIndex = Math.Max(0, Math.Min(stateIndex, StateGOList.Count - 1));
        for (var i = 0; i < StateGOList.Count; i++)
            StateGOList[i].IsActive = i == CurStateIndex;
    }

    protected override void OnCreated() => BtnBasic.Clicked.Add(() => OnBtnClickEvent.Invoke(CurStateIndex, Owner));
}
