using System.Numerics;

namespace Kelvane.Engine.Scenes;

/// <summary>A box collider in the object's own coordinates. It is data for a physics engine to read.</summary>
public sealed class BoxVolume : SceneComponent
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;
}
