using Kelvane.Engine.Drawing;

namespace Kelvane.Shell.Widgets.Animation;

/// <summary>Pulses the mesh on the same object, in a material of its own.</summary>
public class SimpleFadeMaterial : PulsingFade
{
    private protected override void SetAlpha(float alpha)
    {
        if (Owner.Get<MeshView>()?.OwnMaterial() is { } material)
            material.Color = material.Color with { A = alpha };
    }
}
