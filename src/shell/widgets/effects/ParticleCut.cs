using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Widgets.Effects;

/// <summary>Gives the particle effects below it a clipping shader, and sets that shader's rectangle.</summary>
public class ParticleCut : SceneComponent
{
    private const float Unchanged = -1;

    private readonly List<SurfaceMaterial> materials = [];

    /// <summary>The bounds last given.</summary>
    public (float Left, float Right, float Top, float Bottom) DisplayRect { get; private set; }

    /// <summary>Sets the bounds. One that is −1 stays as it was in the materials.</summary>
    public void SetDisplayRect(float left, float right, float top, float bottom)
    {
        DisplayRect = (left, right, top, bottom);
        SetBound("_MinX", left);
        SetBound("_MaxX", right);
        SetBound("_MaxY", top);
        SetBound("_MinY", bottom);
    }

    protected override void OnCreated()
    {
        var all = Owner.GetAllInChildren<ParticleSource>().Select(source => source.OwnMaterial());
        materials.AddRange(all.Where(material => material.Name != "Default-Material (Instance)"));
        materials.ForEach(material => material.Shader = "Particles/MyAdditive");
    }

    private void SetBound(string name, float value)
    {
        if (value != Unchanged)
            materials.ForEach(material => material.SetParameter(name, value));
    }
}
