using Kelvane.Engine;
using Kelvane.Engine.Input;

namespace ScriptHotFix.Scenes.Lockstep;

/// <summary>Steers a player by four keys, and chases the spark by itself while they are left alone.</summary>
/// <remarks>It only makes input, so unlike the simulation it may look at the clock and at predicted state.</remarks>
internal sealed class Pilot(int player, InputKey up, InputKey left, InputKey down, InputKey right)
{
    private const float IdleSeconds = 5;
    private const float NearEnough = 0.4f;

    private double manualUntil;

    public bool IsAutomatic => FrameTime.Now >= manualUntil;

    public Steering Steer(Arena? arena)
    {
        var held = Combine(
            UserInput.IsHeld(up),
            UserInput.IsHeld(left),
            UserInput.IsHeld(down),
            UserInput.IsHeld(right)
        );
        if (held != Steering.None)
            manualUntil = FrameTime.Now + IdleSeconds;
        if (!IsAutomatic || arena is null)
            return held;

        // Aiming from where the disc is sliding to keeps it from circling the spark.
        var disc = arena.Discs[player];
        var way = arena.Spark - (disc.Position + disc.Velocity * 5);
        var (x, y) = (way.x.ToFloat(), way.y.ToFloat());
        return Combine(y > NearEnough, x < -NearEnough, y < -NearEnough, x > NearEnough);
    }

    private static Steering Combine(bool up, bool left, bool down, bool right) =>
        (up ? Steering.Up : 0) | (left ? Steering.Left : 0) | (down ? Steering.Down : 0) | (right ? Steering.Right : 0);
}
