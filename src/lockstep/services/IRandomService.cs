using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Services;

/// <summary>The simulation's random numbers. Upper bounds are exclusive.</summary>
public interface IRandomService : IService
{
    /// <summary>A new draw from [0, 1).</summary>
    LFloat value { get; }

    uint Next();

    uint Next(uint max);

    int Next(int max);

    uint Range(uint min, uint max);

    int Range(int min, int max);

    LFloat Range(LFloat min, LFloat max);
}
