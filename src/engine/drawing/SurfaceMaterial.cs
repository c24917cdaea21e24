namespace Kelvane.Engine.Drawing;

/// <summary>How a surface looks. Objects that share a material change together; give one a copy to set it apart.</summary>
public sealed class SurfaceMaterial : Asset
{
    public Rgba Color { get; set; } = new(0.8f, 0.8f, 0.8f);

    public SurfaceMaterial Copy() => (SurfaceMaterial)MemberwiseClone();
}
