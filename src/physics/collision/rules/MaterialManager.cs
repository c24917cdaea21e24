namespace Kelvane.Physics.Collision.Rules;

/// <summary>Combines the materials of two touching surfaces.</summary>
public delegate void MaterialBlender(FixMaterial a, FixMaterial b, out InteractionProperties properties);

/// <summary>Material defaults and blending. They serve every space and must not change while a step runs.</summary>
public static class MaterialManager
{
    /// <summary>Blends every pair that has no entry in <see cref="MaterialInteractions"/>.</summary>
    public static MaterialBlender MaterialBlender = DefaultMaterialBlender;
    public static Fix64 DefaultKineticFriction = (Fix64)0.8m;
    public static Fix64 DefaultStaticFriction = F64.C1;
    public static Fix64 DefaultBounciness = F64.C0;

    /// <summary>Blenders for particular pairs of materials.</summary>
    public static Dictionary<MaterialPair, MaterialBlender> MaterialInteractions { get; set; } = [];

    public static void GetInteractionProperties(
        FixMaterial materialA,
        FixMaterial materialB,
        out InteractionProperties properties
    )
    {
        if (!MaterialInteractions.TryGetValue(new(materialA, materialB), out var blender))
            blender = MaterialBlender;
        blender(materialA, materialB, out properties);
    }

    /// <summary>Multiplies the two materials' values.</summary>
    public static void DefaultMaterialBlender(FixMaterial a, FixMaterial b, out InteractionProperties properties)
    {
        properties.KineticFriction = a.kineticFriction * b.kineticFriction;
        properties.StaticFriction = a.staticFriction * b.staticFriction;
        properties.Bounciness = a.bounciness * b.bounciness;
    }
}
