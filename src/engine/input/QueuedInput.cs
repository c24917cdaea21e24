using System.Numerics;

namespace Kelvane.Engine.Input;

/// <summary>Input that a window or a script feeds in, for the next frame to read in order.</summary>
public sealed class QueuedInput : IInputSource
{
    private readonly Queue<InputEvent> events = [];

    /// <param name="position">Screen pixels from the lower left corner.</param>
    public void MovePointer(Vector2 position) => events.Enqueue(new(InputEventKind.PointerMoved, Position: position));

    public void Press(InputKey key = InputKey.MouseLeft) => events.Enqueue(new(InputEventKind.Pressed, key));

    public void Release(InputKey key = InputKey.MouseLeft) => events.Enqueue(new(InputEventKind.Released, key));

    public bool TryRead(out InputEvent next) => events.TryDequeue(out next);
}
