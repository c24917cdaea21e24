namespace Kelvane.Engine.Drawing;

/// <summary>
/// The settings and the material of a particle effect. It is data only: nothing is simulated or drawn.
/// </summary>
public sealed class ParticleSource : SurfaceView
{
    public ParticleSource() => Material.Name = "Default-Material";

    public float StartSize { get; set; } = 1;

    public float StartSpeed { get; set; } = 1;
}
