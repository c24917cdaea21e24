using System.Numerics;

namespace Kelvane.Engine.Scenes;

/// <summary>A capsule collider along the object's y axis. It is data for a physics engine to read.</summary>
public sealed class CapsuleVolume : SceneComponent
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2;
}
