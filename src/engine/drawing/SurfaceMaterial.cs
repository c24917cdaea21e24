using Kelvane.Engine.Scenes.Saving;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// How a surface looks. Objects that share a material change together; give one a copy to set it apart.
/// </summary>
public sealed class SurfaceMaterial : Asset
{
    // Replaced whole, so that copies may share it.
    [Saved]
    private Parameter[] parameters = [];

    public Rgba Color { get; set; } = new(0.8f, 0.8f, 0.8f);

    /// <summary>The name of the shader. Like the parameters it is data only: every surface is lit alike.</summary>
    public string Shader { get; set; } = "";

    public float GetParameter(string name) => Array.Find(parameters, each => each.Name == name).Value;

    public void SetParameter(string name, float value) =>
        parameters = [.. parameters.Where(each => each.Name != name), new Parameter(name, value)];

    public SurfaceMaterial Copy() => (SurfaceMaterial)MemberwiseClone();

    private readonly record struct Parameter(string Name, float Value);
}
