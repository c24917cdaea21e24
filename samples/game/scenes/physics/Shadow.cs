using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;

namespace ScriptHotFix.Scenes.Physics;

/// <summary>A dark spot on the yard, under an object. It shows how high the object is.</summary>
internal sealed class Shadow : SceneComponent
{
    private SceneTransform caster = null!;

    public static void Add(SceneObject caster, PrimitiveKind kind, float width, float length) =>
        caster
            .Parent!.AddShape(kind, Rgba.Hex(0x383f74), new Vector3(width, 0.002f, length))
            .Add<Shadow>(shadow => shadow.caster = caster.Transform);

    protected override void OnLateUpdate()
    {
        Transform.Position = caster.Position with { Y = 0.02f };
        Transform.LocalAngles = new Vector3(0, caster.LocalAngles.Y, 0);
    }
}
