/*
 * Keeps track of what the pointer is over, has pressed, has selected and may drag, and tells the
 * listeners when one of these changes. Hover finds the topmost element through the composer and
 * climbs from it to the nearest object that listens; Press and Release call it first, so that they
 * judge by the current position. Press picks a possible drag target, Move starts the drag once the
 * pointer has gone far enough, and Release ends both press and drag. Send hands out the shared
 * state, so each method updates that before it sends anything.
 */
using System.Numerics;
using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.UI;

/// <summary>Turns the pointer's moves, presses and releases into calls of the listeners under it.</summary>
internal sealed class PointerRouter(UIComposer composer)
{
    private const float DragThresholdPixels = 8;

    private PointerState state;
    private SceneObject? hovered;
    /// <summary>
    /// The object that is still owed an OnReleased; EndPress clears it.
    /// </summary>
    private SceneObject? pressed;
    private SceneObject? selected;
    /// <summary>
    /// Set at the press, before it is known whether a drag will follow; isDragging tells the two
    /// stages apart.
    /// </summary>
    private SceneObject? dragTarget;
    private bool isDragging;

    /// <summary>Sends the enter and leave events that are due, and gives the object of the topmost element.</summary>
    public SceneObject? Hover(Vector2 position)
    {
        state = state with { Position = position };
        var hit = composer.HitTest(position)?.Owner;
        var target = Nearest<IPointerListener>(hit);
        if (target != hovered)
        {
            Send<IPointerListener>(hovered, static (listener, pointer) => listener.OnPointerLeft(pointer));
            hovered = target;
            Send<IPointerListener>(hovered, static (listener, pointer) => listener.OnPointerEntered(pointer));
        }
        // Returns the element's own object, not the listener, because Press searches upward from
        // it for a drag listener, which may be another object.
        return hit;
    }

    public void Move(Vector2 position, Vector2 step)
    {
        state = state with { Position = position, Delta = step };
        if (dragTarget is null)
            return;
        // Measured from the press, not from the last move. After a press at (100, 50), a move to
        // (104, 50) does nothing, while (108, 50) is 8 pixels away and sends OnDragBegan and then
        // OnDragged in the same call.
        if (!isDragging && Vector2.Distance(position, state.PressPosition) >= DragThresholdPixels)
            BeginDrag();
        if (isDragging)
            Send<IDragListener>(dragTarget, static (listener, pointer) => listener.OnDragged(pointer));
    }

    public void Press(Vector2 position)
    {
        state = new PointerState(position, Vector2.Zero, position);
        // Must come before pressed is set, since Hover refreshes hovered.
        dragTarget = Nearest<IDragListener>(Hover(position));
        pressed = hovered;
        // A press over no listener makes pressed null, which deselects the old object and selects
        // none.
        if (selected != pressed)
        {
            Send<IPointerListener>(selected, static (listener, pointer) => listener.OnDeselected(pointer));
            selected = pressed;
            Send<IPointerListener>(selected, static (listener, pointer) => listener.OnSelected(pointer));
        }
        Send<IPointerListener>(pressed, static (listener, pointer) => listener.OnPressed(pointer));
    }

    public void Release(Vector2 position, Vector2 frameDelta)
    {
        state = state with { Delta = frameDelta };
        Hover(position);
        // Decided before EndPress clears pressed. If a drag by another object has already ended
        // the press, pressed is null and no click follows.
        var clicked = pressed == hovered ? pressed : null;
        EndPress();
        Send<IPointerListener>(clicked, static (listener, pointer) => listener.OnClicked(pointer));
        if (isDragging)
            Send<IDragListener>(dragTarget, static (listener, pointer) => listener.OnDragEnded(pointer));
        (dragTarget, isDragging) = (null, false);
    }

    /// <summary>
    /// A disabled listener does not stop the climb; the search goes on to the parent.
    /// </summary>
    private static SceneObject? Nearest<TListener>(SceneObject? node)
    {
        for (; node is not null; node = node.Parent)
        {
            for (var i = 0; i < node.Components.Count; i++)
            {
                if (node.Components[i] is TListener and SceneComponent { IsEnabled: true })
                    return node;
            }
        }
        return null;
    }

    // A button in a list that starts to scroll is let go without a click.
    private void BeginDrag()
    {
        isDragging = true;
        // An object that drags itself keeps its press, so a release over it still clicks.
        if (pressed != dragTarget)
            EndPress();
        Send<IDragListener>(dragTarget, static (listener, pointer) => listener.OnDragBegan(pointer));
    }

    private void EndPress()
    {
        Send<IPointerListener>(pressed, static (listener, pointer) => listener.OnReleased(pointer));
        pressed = null;
    }

    // An object that was hidden meanwhile still hears the end of what it began, so that it does not stay pressed.
    private void Send<TListener>(SceneObject? target, Action<TListener, PointerState> call)
    {
        // With no target the comparison with null is false and nothing is sent. Count is read anew
        // on each pass, because a listener may add or remove components.
        for (var i = 0; i < target?.Components.Count; i++)
        {
            // The tuple carries all that the static lambda needs, so it captures nothing.
            if (target.Components[i] is TListener listener and SceneComponent { IsEnabled: true, IsDestroyed: false })
                Log.Guard((call, listener, state), static e => e.call(e.listener, e.state));
        }
    }
}
