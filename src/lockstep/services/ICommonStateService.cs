/*
 * Lets readers see the tick and times but change them only through the Set methods; BaseService
 * takes its current tick from here.
 */
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Services;

/// <summary>The simulation's tick, time and checksum.</summary>
public interface ICommonStateService : IService
{
    int Tick { get; }
    LFloat DeltaTime { get; }
    LFloat TimeSinceGameStart { get; }
    int Hash { get; set; }
    bool IsPause { get; set; }

    void SetTick(int val);

    void SetDeltaTime(LFloat val);

    void SetTimeSinceGameStart(LFloat val);
}
