using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;

namespace ScriptHotFix.Scenes;

/// <summary>Shorthands for the things that a 3D scene shows.</summary>
internal static class Props
{
    /// <param name="size">The whole extent along each axis.</param>
    public static SceneObject AddShape(
        this SceneObject parent,
        PrimitiveKind kind,
        Rgba color,
        Vector3 size,
        Vector3 position = default
    )
    {
        var shape = parent.AddMesh(ShapeMesh.Of(kind), color).Owner;
        var isTwoHigh = kind is PrimitiveKind.Cylinder or PrimitiveKind.Capsule;
        shape.Transform.LocalScale = isTwoHigh ? size with { Y = size.Y / 2 } : size;
        shape.Transform.LocalPosition = position;
        return shape;
    }

    public static MeshView AddMesh(this SceneObject parent, ShapeMesh mesh, Rgba color) =>
        new SceneObject("Mesh", parent).Add<MeshView>(view => (view.Mesh, view.Material.Color) = (mesh, color));

    /// <summary>A mesh from three corners for each triangle, counter-clockwise as seen from outside.</summary>
    public static ShapeMesh ToMesh(this IEnumerable<Vector3> corners)
    {
        var vertices = corners.ToArray();
        return new ShapeMesh(vertices, [.. Enumerable.Range(0, vertices.Length)]);
    }
}
