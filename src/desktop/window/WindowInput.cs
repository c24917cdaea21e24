using System.Numerics;
using Kelvane.Engine.Input;
using Raylib_cs;

namespace Kelvane.Desktop.Window;

/// <summary>Turns the states that the window reports once a frame into the engine's input events.</summary>
internal sealed class WindowInput : IInputSource
{
    private const uint SetGestureEvent = 17;
    private const Gesture Marker = Gesture.PinchOut;

    private static readonly (InputKey Key, MouseButton Native)[] Buttons =
    [
        (InputKey.MouseLeft, MouseButton.Left),
        (InputKey.MouseRight, MouseButton.Right),
        (InputKey.MouseMiddle, MouseButton.Middle),
    ];

    private static readonly Dictionary<KeyboardKey, InputKey> Keys = Enum.GetValues<InputKey>()
        .Where(key => key >= InputKey.Space)
        .ToDictionary(key =>
            key is >= InputKey.Digit0 and <= InputKey.Digit9
                ? KeyboardKey.Zero + (key - InputKey.Digit0)
                : Enum.Parse<KeyboardKey>(key.ToString())
        );

    private readonly QueuedInput queue = new();
    private readonly HashSet<InputKey> held = [];
    private Vector2 lastMouse;

    public bool TryRead(out InputEvent next) => queue.TryRead(out next);

    /// <param name="poll">Has the window take in its pending events.</param>
    public void Collect(Action poll)
    {
        SetMarker();
        poll();
        CollectPointer();
        CollectKeys();
    }

    // A click that goes down and up within one frame, as a tap or a script makes it, leaves the button's state as it
    // was. The gesture recogniser does see it: any button replaces the current gesture, which is set to a marker before
    // each poll, and the left one also clears the drag vector.
    private static unsafe void SetMarker()
    {
        var marker = new AutomationEvent { Type = SetGestureEvent };
        marker.Params[0] = (int)Marker;
        Raylib.PlayAutomationEvent(marker);
    }

    private static bool SawLeftButton() =>
        Raylib.GetGestureDetected() != Marker && Raylib.GetGestureDragVector() == Vector2.Zero;

    private void CollectPointer()
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != lastMouse)
            queue.MovePointer(new Vector2(mouse.X + 0.5f, Raylib.GetScreenHeight() - mouse.Y - 0.5f));
        lastMouse = mouse;

        var changed = false;
        foreach (var (key, native) in Buttons)
            changed |= Set(key, Raylib.IsMouseButtonDown(native));
        if (!changed && !held.Contains(InputKey.MouseLeft) && SawLeftButton())
        {
            queue.Press();
            queue.Release();
        }
    }

    private void CollectKeys()
    {
        while ((KeyboardKey)Raylib.GetKeyPressed() is not KeyboardKey.Null and var native)
        {
            if (!Keys.TryGetValue(native, out var key))
                continue;
            Set(key, isDown: false);
            Set(key, isDown: true);
        }
        foreach (var (native, key) in Keys)
            Set(key, Raylib.IsKeyDown(native));
    }

    private bool Set(InputKey key, bool isDown)
    {
        if (isDown && held.Add(key))
            queue.Press(key);
        else if (!isDown && held.Remove(key))
            queue.Release(key);
        else
            return false;
        return true;
    }
}
