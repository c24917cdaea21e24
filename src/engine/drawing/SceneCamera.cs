using System.Numerics;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.Drawing;

/// <summary>Looks along its object's −z. The last live camera in scene order is the one that is used.</summary>
public sealed class SceneCamera : SceneComponent
{
    /// <summary>From the bottom of the screen to the top, in degrees.</summary>
    public float FieldOfView { get; set; } = 60;

    public Rgba Background { get; set; } = Viewpoint.Default.Background;

    public Viewpoint Viewpoint => new(Transform.Position, Transform.Rotation, FieldOfView, Background);

    /// <summary>The unit direction, from the camera's position, in which a screen pixel lies.</summary>
    public Vector3 DirectionThrough(Vector2 screenPoint)
    {
        var half = new Vector2(HostApp.ScreenWidth, HostApp.ScreenHeight) / 2;
        var slope = (screenPoint - half) / half.Y * MathF.Tan(float.DegreesToRadians(FieldOfView) / 2);
        return Vector3.Normalize(Vector3.Transform(new Vector3(slope, -1), Transform.Rotation));
    }
}

/// <summary>Where a frame is seen from, and the colour behind everything.</summary>
public readonly record struct Viewpoint(Vector3 Position, Quaternion Rotation, float FieldOfView, Rgba Background)
{
    /// <summary>For a scene without a camera.</summary>
    public static Viewpoint Default => new(new Vector3(0, 1, 10), Quaternion.Identity, 60, Rgba.Hex(0x10141f));
}
