using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.UI;

/// <summary>A toggle: a value that each click flips. Its look is up to those who listen.</summary>
public sealed class TickBox : SceneComponent, IPointerListener
{
    /// <summary>Raised with the new value.</summary>
    public event Action<bool>? Changed;

    public bool IsOn
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            Changed?.Invoke(value);
        }
    }

    void IPointerListener.OnClicked(PointerState pointer) => IsOn = !IsOn;
}
