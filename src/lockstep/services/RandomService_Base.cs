using Kelvane.Lockstep.Rollback;
using Kelvane.Mathematics.Decimals;
using Random = Kelvane.Mathematics.Decimals.Random;

namespace Kelvane.Lockstep.Services;

/// <summary>Random numbers that repeat after a rollback.</summary>
public class RandomService_Base : BaseService, IRandomService
{
    /// <summary>The generator, with seed 0 until a subclass gives it the match's.</summary>
    protected Random _i;

    public LFloat value => _i.value;

    public uint Next() => _i.Next();

    public uint Next(uint max) => _i.Next(max);

    public int Next(int max) => _i.Next(max);

    public uint Range(uint min, uint max) => _i.Range(min, max);

    public int Range(int min, int max) => _i.Range(min, max);

    public LFloat Range(LFloat min, LFloat max) => _i.Range(min, max);

    public override void Backup(int tick) => cmdBuffer.Execute(tick, new RandomCmd());

    // Each command holds the whole state, so the oldest alone restores it.
    protected override FuncUndoCommands GetRollbackFunc() => static (oldest, _, service) => oldest.cmd.Undo(service);

    /// <summary>The generator's state at one backup.</summary>
    public class RandomCmd : BaseCommand
    {
        public ulong randSeed;

        public override void Do(object? param) => randSeed = ((RandomService_Base)param!)._i.randSeed;

        public override void Undo(object? param) => ((RandomService_Base)param!)._i.randSeed = randSeed;
    }
}
