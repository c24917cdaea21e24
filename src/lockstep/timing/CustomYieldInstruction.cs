using System.Collections;

namespace Kelvane.Lockstep.Timing;

/// <summary>A wait that is itself a routine, running for as long as <see cref="keepWaiting"/> holds.</summary>
/// <remarks>Step it to wait for it: yielding it only resumes on the next update.</remarks>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }

    public object? Current => null;

    public bool MoveNext() => keepWaiting;

    public void Reset() { }
}
