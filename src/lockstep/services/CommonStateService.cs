using Kelvane.Lockstep.Rollback;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Services;

/// <summary>
/// The per-tick state. A rollback restores only the hash: the game sets the tick and the time itself.
/// </summary>
public class CommonStateService : ICommonStateService, ITimeMachine
{
    private readonly Dictionary<int, int> _tick2State = [];

    public int Tick { get; private set; }
    public LFloat DeltaTime { get; private set; }
    public LFloat TimeSinceGameStart { get; private set; }
    public int Hash { get; set; }
    public bool IsPause { get; set; }
    public int CurTick { get; set; }

    public void SetTick(int val) => Tick = val;

    public void SetDeltaTime(LFloat val) => DeltaTime = val;

    public void SetTimeSinceGameStart(LFloat val) => TimeSinceGameStart = val;

    public void Backup(int tick) => _tick2State[tick] = Hash;

    /// <exception cref="KeyNotFoundException">The tick was never backed up.</exception>
    public void RollbackTo(int tick) => Hash = _tick2State[tick];

    public void Clean(int maxVerifiedTick) { }
}
