using Kelvane.Lockstep.Rollback;

namespace Kelvane.Lockstep.Services;

/// <summary>Hands out the simulation's ids.</summary>
public interface IIdService : IService
{
    int GenId();
}

/// <summary>Consecutive ids from 0, which repeat after a rollback.</summary>
public class IdService_Base : IIdService, ITimeMachine
{
    /// <summary>The next id.</summary>
    protected int Id;

    private readonly Dictionary<int, int> _tick2Id = [];

    public int CurTick { get; set; }

    public int GenId() => Id++;

    public void Backup(int tick) => _tick2Id[tick] = Id;

    /// <exception cref="KeyNotFoundException">The tick was never backed up.</exception>
    public void RollbackTo(int tick) => Id = _tick2Id[tick];

    public void Clean(int maxVerifiedTick) { }
}
