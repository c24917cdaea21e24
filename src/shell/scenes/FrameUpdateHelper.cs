using Kelvane.Engine;
using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Scenes;

/// <summary>Hands frames and fixed steps to the game's callbacks, each with its length in seconds.</summary>
public class FrameUpdateHelper : SceneComponent
{
    public Action<float>? Event_FixedUpdate;
    public Action<float>? Event_Update;

    protected override void OnFixedStep() => Event_FixedUpdate?.Invoke(FrameTime.FixedStep);

    protected override void OnUpdate() => Event_Update?.Invoke(FrameTime.Delta);
}
