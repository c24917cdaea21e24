using Kelvane.Engine;
using Kelvane.Framework;
using Kelvane.Resources.Events;

namespace Kelvane.Resources;

/// <summary>The per-game resource module in the scene.</summary>
/// <remarks>
/// To begin another game, call <see cref="setGameName"/>, <see cref="Shutdown"/> and <see cref="Start"/>. Its variant
/// is the main module's unless one is set here.
/// </remarks>
public sealed class ResourceGameComponent : ResourceComponentBase
{
    private protected override string LogPrefix => "ResourceGameComponent ";

    private GameResourceManager Manager => (GameResourceManager)Module;

    public void setGameName(string? name) => Manager.setGameName(name);

    /// <inheritdoc cref="IGameResourceManager.ShutdownManager"/>
    public void Shutdown() => Manager.ShutdownManager();

    /// <summary>Sets the module up from the component's settings, as at the start of the scene.</summary>
    public void Start()
    {
        Log.Info("ResourceGameComponent Start()");
        StartModule();
    }

    protected override void OnStart() => Start();

    private protected override ResourceModule TakeModule()
    {
        var module = ModuleRegistry.Get<GameResourceManager>();
        module.InheritedVariant = () => ModuleRegistry.Find<ResourceManager>()?.CurrentVariant;
        module.ResourceApplySuccess += Fire<GameResourceApplySuccessEventArgs, ApplySuccess>;
        module.ResourceApplyFailure += Fire<GameResourceApplyFailureEventArgs, ApplyFailure>;
        module.ResourceUpdateStart += Fire<GameResourceUpdateStartEventArgs, UpdateStart>;
        module.ResourceUpdateChanged += Fire<GameResourceUpdateChangedEventArgs, UpdateChanged>;
        module.ResourceUpdateSuccess += Fire<GameResourceUpdateSuccessEventArgs, UpdateSuccess>;
        module.ResourceUpdateFailure += Fire<GameResourceUpdateFailureEventArgs, UpdateFailure>;
        return module;
    }
}
