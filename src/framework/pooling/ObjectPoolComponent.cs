namespace Kelvane.Framework.Pooling;

/// <summary>The scene's way to the object-pool service.</summary>
public sealed class ObjectPoolComponent : FrameworkComponent
{
    public ObjectPoolManager Manager { get; private set; } = null!;

    protected override void OnCreated()
    {
        base.OnCreated();
        Manager = ModuleRegistry.Get<ObjectPoolManager>();
    }
}
