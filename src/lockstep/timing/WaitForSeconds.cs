namespace Kelvane.Lockstep.Timing;

/// <summary>The base of what a routine yields to its runner. A plain one means the next update.</summary>
public class YieldInstruction;

/// <summary>Resumes a routine on the first update after more than the given time has passed.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
