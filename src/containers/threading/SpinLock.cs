namespace Kelvane.Containers.Threading;

/// <summary>A busy-waiting lock for very short sections. It is not re-entrant and does not know who holds it.</summary>
public sealed class SpinLock
{
    /// <summary>The longest single spin, in iterations.</summary>
    public const int MaximumSpinWait = 15;

    /// <summary>The attempt on which a waiter gives up its time slice instead of spinning.</summary>
    public const int SleepInterval = 10;

    private const int Free = -1;
    private const int Held = 0;

    private int owner = Free;

    public void Enter()
    {
        for (var attempt = 1; !TryEnter(); attempt++)
            WaitBriefly(ref attempt);
    }

    public bool TryEnter() => Interlocked.CompareExchange(ref owner, Held, Free) == Free;

    public void Exit() => Volatile.Write(ref owner, Free);

    /// <summary>One step of the back-off. After a sleep the attempts count from 0 again.</summary>
    public static void WaitBriefly(ref int attempt)
    {
        if (attempt == SleepInterval)
        {
            Thread.Sleep(0);
            attempt -= SleepInterval;
        }
        else
        {
            Thread.SpinWait(Math.Min(3 << attempt, MaximumSpinWait));
        }
    }

    internal Scope Hold()
    {
        Enter();
        return new Scope(this);
    }

    internal readonly ref struct Scope(SpinLock held)
    {
        public void Dispose() => held.Exit();
    }
}
