namespace Kelvane.Lockstep.Rollback;

/// <summary>State that can return to an earlier tick.</summary>
/// <remarks>Back up at the start of every tick that is simulated, also the first one after a rollback.</remarks>
public interface ITimeMachine
{
    int CurTick { get; }

    /// <summary>Returns to the state that <see cref="Backup"/> saw for this tick.</summary>
    void RollbackTo(int tick);

    void Backup(int tick);

    /// <summary>Announces that the server has confirmed every tick up to this one.</summary>
    void Clean(int maxVerifiedTick);
}
