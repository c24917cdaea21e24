using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Widgets.Controls;

/// <summary>A button that reports every pointer event, and repeats while it is held.</summary>
public class CustomButton : SceneComponent, IPointerListener, IDragListener
{
    private const float PressedScale = 1.1f;
    private const float LongPressSeconds = 0.3f;
    private const float DeselectSeconds = 0.15f;

    /// <summary>Whether it grows while pressed.</summary>
    public bool IsEffect = true;

    public Signal onPress = new();
    public Signal onUp = new();
    public Signal onEnter = new();
    public Signal onExit = new();
    public Signal onDeselect = new();
    public Signal onSelect = new();
    public Signal onClick = new();

    /// <summary>Raised on every fixed step of a long press, until the pointer comes up, wherever it is.</summary>
    public Signal onLongPress = new();

    public Action<PointerState>? onBeginDrag;
    public Action<PointerState>? onDrag;
    public Action<PointerState>? onEndDrag;

    private Vector3 restScale = Vector3.One;
    private double? pressedAt;

    public void OnPressed(PointerState pointer)
    {
        onPress.Raise();
        pressedAt = FrameTime.Now;
        if (IsEffect)
            Transform.LocalScale = restScale * PressedScale;
    }

    public void OnReleased(PointerState pointer)
    {
        pressedAt = null;
        onUp.Raise();
        Transform.LocalScale = restScale;
    }

    public void OnPointerEntered(PointerState pointer) => onEnter.Raise();

    public void OnPointerLeft(PointerState pointer)
    {
        onExit.Raise();
        Transform.LocalScale = restScale;
    }

    public void OnClicked(PointerState pointer) => onClick.Raise();

    public void OnSelected(PointerState pointer) => onSelect.Raise();

    public void OnDeselected(PointerState pointer) => CallAfter(DeselectSeconds, onDeselect.Raise);

    public void OnDragBegan(PointerState pointer) => onBeginDrag?.Invoke(pointer);

    public void OnDragged(PointerState pointer) => onDrag?.Invoke(pointer);

    public void OnDragEnded(PointerState pointer) => onEndDrag?.Invoke(pointer);

    protected override void OnStart() => restScale = Transform.LocalScale;

    protected override void OnFixedStep()
    {
        if (FrameTime.Now - pressedAt > LongPressSeconds)
            onLongPress.Raise();
    }
}
