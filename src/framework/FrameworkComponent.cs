using Kelvane.Engine.Scenes;

namespace Kelvane.Framework;

/// <summary>A component of which the scene has one, found through <see cref="ComponentRegistry"/>.</summary>
/// <remarks>One that is also an <see cref="IFrameworkModule"/> joins the module registry too.</remarks>
public abstract class FrameworkComponent : SceneComponent
{
    protected override void OnCreated()
    {
        if (ComponentRegistry.Add(this) && this is IFrameworkModule module)
            ModuleRegistry.Add(module);
    }

    protected override void OnDestroyed()
    {
        if (this is IFrameworkModule module)
            ModuleRegistry.Remove(module);
        ComponentRegistry.Remove(this);
    }
}
