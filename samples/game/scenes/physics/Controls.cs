using Kelvane.Engine.Input;

namespace ScriptHotFix.Scenes.Physics;

/// <summary>All that the player asks of one tick. A lockstep game would send this to its peers.</summary>
/// <param name="Right">−1, 0 or 1, like <paramref name="Ahead"/>.</param>
internal readonly record struct Controls(int Right, int Ahead, bool JumpOrBrake, bool Crouch, bool Restart)
{
    /// <summary>Adds the keys of this frame. A tick lasts several frames, and a short tap must not be lost.</summary>
    public Controls WithThisFrame() =>
        new(
            Axis(InputKey.A, InputKey.D) ?? Right,
            Axis(InputKey.S, InputKey.W) ?? Ahead,
            JumpOrBrake || IsDown(InputKey.Space),
            Crouch || IsDown(InputKey.C),
            Restart || UserInput.WasPressed(InputKey.R)
        );

    private static int? Axis(InputKey less, InputKey more) =>
        IsDown(more) ? 1
        : IsDown(less) ? -1
        : null;

    private static bool IsDown(InputKey key) => UserInput.IsHeld(key) || UserInput.WasPressed(key);
}
