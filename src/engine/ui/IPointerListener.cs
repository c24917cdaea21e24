using System.Numerics;

namespace Kelvane.Engine.UI;

/// <summary>The pointer at one of its events, in screen pixels from the lower left corner.</summary>
/// <param name="Delta">The step that it just made; at a release, its movement in that frame.</param>
/// <param name="PressPosition">Where it last went down.</param>
public readonly record struct PointerState(Vector2 Position, Vector2 Delta, Vector2 PressPosition);

/// <summary>A component that hears the pointer over the elements of its object, or of the objects below it.</summary>
/// <remarks>The nearest object with a listener, from the topmost element upward, gets the events.</remarks>
public interface IPointerListener
{
    void OnPointerEntered(PointerState pointer) { }

    void OnPointerLeft(PointerState pointer) { }

    void OnPressed(PointerState pointer) { }

    /// <summary>Follows every press: wherever the pointer comes up, or when another object begins to drag.</summary>
    void OnReleased(PointerState pointer) { }

    /// <summary>Follows a release over the object that was pressed.</summary>
    void OnClicked(PointerState pointer) { }

    /// <summary>The object was pressed, and the press before was elsewhere.</summary>
    void OnSelected(PointerState pointer) { }

    void OnDeselected(PointerState pointer) { }
}

/// <summary>A component that is dragged by the elements of its object, or of the objects below it.</summary>
public interface IDragListener
{
    void OnDragBegan(PointerState pointer) { }

    void OnDragged(PointerState pointer) { }

    void OnDragEnded(PointerState pointer) { }
}
