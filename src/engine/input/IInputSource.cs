using System.Numerics;

namespace Kelvane.Engine.Input;

/// <summary>Where the engine takes its input from. It is read to the end once a frame.</summary>
public interface IInputSource
{
    bool TryRead(out InputEvent next);
}

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind
{
    PointerMoved,
    Pressed,
    Released,
}

/// <summary>A pointer move, or a key or button pressed or released.</summary>
/// <param name="Position">For a move: screen pixels from the lower left corner.</param>
public readonly record struct InputEvent(InputEventKind Kind, InputKey Key = InputKey.None, Vector2 Position = default);
