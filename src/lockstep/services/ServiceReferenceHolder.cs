/*
 * Looks up the standard services once and caches them in fields, so that derived services can call
 * each other directly. InitReference fills the fields from the container and must run before a
 * derived class uses them, for instance before ResService.DoStart reads the configuration path.
 * The fields are a snapshot: a service exchanged in the container later is seen only after another
 * InitReference.
 */
using Kelvane.Lockstep.Services.Presentation;

namespace Kelvane.Lockstep.Services;

/// <summary>Keeps the standard services at hand. The references are null until <see cref="InitReference"/>.</summary>
public class ServiceReferenceHolder
{
    protected IServiceContainer _serviceContainer = null!;
    protected IECSFacadeService _ecsFacadeService = null!;
    protected IRandomService _randomService = null!;
    protected ITimeMachineService _timeMachineService = null!;
    protected IConstStateService _constStateService = null!;
    protected IViewService _viewService = null!;
    protected IAudioService _audioService = null!;
    protected IInputService _inputService = null!;
    protected IMap2DService _map2DService = null!;
    protected IResService _resService = null!;
    protected IEffectService _effectService = null!;
    protected IEventRegisterService _eventRegisterService = null!;
    protected IIdService _idService = null!;
    protected ICommonStateService _commonStateService = null!;
    protected IDebugService _debugService = null!;

    public virtual void InitReference(IServiceContainer serviceContainer, IManagerContainer? mgrContainer)
    {
        // Must come first, since GetService reads this field for each lookup below.
        _serviceContainer = serviceContainer;
        // A null answer is stored unchecked, here and below, and shows only when the service is
        // used.
        _ecsFacadeService = GetService<IECSFacadeService>();
        _randomService = GetService<IRandomService>();
        _timeMachineService = GetService<ITimeMachineService>();
        _constStateService = GetService<IConstStateService>();
        _viewService = GetService<IViewService>();
        _audioService = GetService<IAudioService>();
        _inputService = GetService<IInputService>();
        _map2DService = GetService<IMap2DService>();
        _resService = GetService<IResService>();
        _effectService = GetService<IEffectService>();
        _eventRegisterService = GetService<IEventRegisterService>();
        _idService = GetService<IIdService>();
        _commonStateService = GetService<ICommonStateService>();
        _debugService = GetService<IDebugService>();
    }

    /// <summary>
    /// Asks the container on each call, so it also finds services without a field here, such as
    /// IUIService.
    /// </summary>
    public T GetService<T>()
        where T : IService => _serviceContainer.GetService<T>();
}
