using Kelvane.Lockstep.Messages.Frames;
using Kelvane.Lockstep.Rollback;
using Kelvane.Lockstep.Services;

namespace ScriptHotFix.Scenes.Lockstep;

/// <summary>One client's copy of the match: the services that step and roll back together.</summary>
internal sealed class Simulation : IServiceContainer
{
    private readonly CommonStateService state = new();
    private readonly IService[] services;

    public Simulation(int seed)
    {
        services = [state, new SeededRandom(seed), Arena];
        foreach (var service in services.OfType<BaseService>())
            service.InitReference(this, null);
    }

    public Arena Arena { get; } = new();

    /// <summary>Of every state up to the latest, so that a difference never goes away by itself.</summary>
    public int Hash => state.Hash;

    public IService[] GetAllServices() => services;

    public T GetService<T>()
        where T : IService => services.OfType<T>().FirstOrDefault()!;

    public void Step(ServerFrame frame)
    {
        state.SetTick(frame.tick);
        foreach (var service in services.OfType<ITimeMachine>())
            service.Backup(frame.tick);
        Arena.Step(frame);
        var index = 0;
        state.Hash = state.Hash * 31 + Arena.GetHash(ref index);
    }

    /// <summary>Returns to the state just before that tick was simulated.</summary>
    public void RollbackTo(int tick)
    {
        foreach (var service in services.OfType<ITimeMachine>())
            service.RollbackTo(tick);
    }

    private sealed class SeededRandom : RandomService_Base
    {
        public SeededRandom(int seed) => _i.randSeed = (uint)seed;
    }
}
