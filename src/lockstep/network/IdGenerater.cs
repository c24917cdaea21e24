namespace Kelvane.Lockstep.Network;

/// <summary>The one counter from which channels and sessions take their ids, starting at 0.</summary>
public class IdGenerater
{
    private static long id;

    // Atomic, because a client and a server in one process may each have a thread of their own.
    public static long GenerateId() => Interlocked.Increment(ref id) - 1;
}
