using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Widgets.Effects;

/// <summary>Scales the start size and speed of the particles on its object with the x scale of the parent.</summary>
public class ParticleScaler : SceneComponent
{
    private const float LeastSquaredChange = 1e-10f;

    private ParticleSource? particles;
    private Vector3 lastScale;
    private float startScale;
    private float startSize;
    private float startSpeed;

    private Vector3 ParentScale => Owner.Parent?.Transform.LocalScale ?? Vector3.One;

    protected override void OnStart()
    {
        particles = Owner.Get<ParticleSource>();
        lastScale = ParentScale;
        (startScale, startSize, startSpeed) = (lastScale.X, particles?.StartSize ?? 0, particles?.StartSpeed ?? 0);
    }

    protected override void OnUpdate()
    {
        if (
            particles is null
            || startScale == 0
            || Vector3.DistanceSquared(ParentScale, lastScale) < LeastSquaredChange
        )
            return;
        lastScale = ParentScale;
        var factor = lastScale.X / startScale;
        (particles.StartSize, particles.StartSpeed) = (startSize * factor, startSpeed * factor);
    }
}
