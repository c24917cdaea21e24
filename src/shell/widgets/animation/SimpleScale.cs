using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Widgets.Animation;

/// <summary>Grows and shrinks the object in x and y, between two scales.</summary>
public class SimpleScale : SceneComponent
{
    /// <summary>Scale a second.</summary>
    public float ScaleSpeed = 0.4f;
    public bool IsToBig = true;
    public float MaxScaleV = 1;
    public float MinScaleV = 0.8f;

    protected override void OnFixedStep()
    {
        var change = (IsToBig ? ScaleSpeed : -ScaleSpeed) * FrameTime.FixedStep;
        Transform.LocalScale += new Vector3(change, change, 0);
        if (Transform.LocalScale.X >= MaxScaleV)
            IsToBig = false;
        else if (Transform.LocalScale.X <= MinScaleV)
            IsToBig = true;
    }
}
