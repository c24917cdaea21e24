using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.UI;

/// <summary>A button. It shades the element on its object to show that it is hovered, pressed or unusable.</summary>
public class PushButton : SceneComponent, IPointerListener
{
    private static readonly Rgba HoveredShade = new(1.14f, 1.14f, 1.14f);
    private static readonly Rgba PressedShade = new(0.82f, 0.82f, 0.82f);
    private static readonly Rgba UnusableShade = new(0.7f, 0.7f, 0.7f, 0.5f);

    private bool isHovered;
    private bool isPressed;

    public Signal Clicked { get; set; } = new();

    public bool IsUsable { get; set; } = true;

    /// <summary>Acts as a click does: raises <see cref="Clicked"/> if the button is usable.</summary>
    public void Click()
    {
        if (IsUsable)
            Clicked.Raise();
    }

    void IPointerListener.OnPointerEntered(PointerState pointer) => isHovered = true;

    void IPointerListener.OnPointerLeft(PointerState pointer) => isHovered = false;

    void IPointerListener.OnPressed(PointerState pointer) => isPressed = true;

    void IPointerListener.OnReleased(PointerState pointer) => isPressed = false;

    void IPointerListener.OnClicked(PointerState pointer) => Click();

    protected internal override void OnLateUpdate() =>
        Owner
            .Get<UIElement>()
            ?.Shade =
                !IsUsable ? UnusableShade
                : !isHovered ? Rgba.White
                : isPressed ? PressedShade
                : HoveredShade;
}
