using System.Numerics;
using Kelvane.Engine.UI;

namespace Kelvane.Engine.Input;

/// <summary>The keyboard and the mouse as they are in this frame.</summary>
public static class UserInput
{
    private static readonly HashSet<InputKey> Held = [];
    private static readonly HashSet<InputKey> Pressed = [];
    private static Vector2? pointer;

    /// <summary>Screen pixels from the lower left corner.</summary>
    public static Vector2 PointerPosition => pointer ?? Vector2.Zero;

    /// <summary>How far the pointer has moved in this frame, in pixels.</summary>
    public static Vector2 PointerDelta { get; private set; }

    /// <summary>A UI element is under the pointer, so a click is not meant for the 3D view.</summary>
    public static bool IsPointerOverUI { get; private set; }

    public static bool IsHeld(InputKey key) => Held.Contains(key);

    /// <summary>The key went down in this frame. It may be up again already.</summary>
    public static bool WasPressed(InputKey key) => Pressed.Contains(key);

    internal static void Read(IInputSource source, PointerRouter router)
    {
        Pressed.Clear();
        PointerDelta = Vector2.Zero;
        while (source.TryRead(out var next))
            Apply(next, router);

        // Elements come and go under a resting pointer too.
        IsPointerOverUI = pointer is { } position && router.Hover(position) is not null;
    }

    internal static void Reset()
    {
        Held.Clear();
        Pressed.Clear();
        (pointer, PointerDelta, IsPointerOverUI) = (null, Vector2.Zero, false);
    }

    private static void Apply(InputEvent next, PointerRouter router)
    {
        switch (next.Kind)
        {
            case InputEventKind.PointerMoved:
                var step = next.Position - (pointer ?? next.Position);
                pointer = next.Position;
                PointerDelta += step;
                router.Move(next.Position, step);
                break;
            case InputEventKind.Pressed when Held.Add(next.Key):
                Pressed.Add(next.Key);
                if (next.Key == InputKey.MouseLeft)
                    router.Press(PointerPosition);
                break;
            case InputEventKind.Released when Held.Remove(next.Key):
                if (next.Key == InputKey.MouseLeft)
                    router.Release(PointerPosition, PointerDelta);
                break;
        }
    }
}
