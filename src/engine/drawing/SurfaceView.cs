using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.Drawing;

/// <summary>A renderer: a component that shows something in a material.</summary>
public abstract class SurfaceView : SceneComponent
{
    private SurfaceMaterial? ownMaterial;

    public SurfaceMaterial Material { get; set; } = new();

    /// <summary>
    /// Gives the view a copy of its material, unless it has one, so that changes reach no other object.
    /// </summary>
    public SurfaceMaterial OwnMaterial()
    {
        if (ownMaterial != Material)
        {
            Material = ownMaterial = Material.Copy();
            Material.Name += " (Instance)";
        }
        return Material;
    }
}

/// <summary>Draws a shaded mesh at the object's place.</summary>
public class MeshView : SurfaceView
{
    /// <summary>What is drawn when there is no <see cref="Mesh"/>.</summary>
    public PrimitiveKind Primitive { get; set; }

    public ShapeMesh? Mesh { get; set; }

    /// <summary>Makes an object that shows a primitive.</summary>
    public static SceneObject NewPrimitive(PrimitiveKind kind, SceneObject? parent = null) =>
        new SceneObject(kind.ToString(), parent).Add<MeshView>(view => view.Primitive = kind).Owner;
}

/// <summary>Marks the mesh of a character. It is drawn in its rest pose.</summary>
public sealed class SkinnedMeshView : MeshView;
