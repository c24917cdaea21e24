using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Widgets.Animation;

/// <summary>Turns the object steadily about an axis of its own.</summary>
public class SimpleRotate : SceneComponent
{
    /// <summary>Degrees a second.</summary>
    public float RotateSpeed = 45;
    public Vector3 AxisVec;

    protected override void OnFixedStep() => Transform.Turn(AxisVec, RotateSpeed * FrameTime.FixedStep);
}
