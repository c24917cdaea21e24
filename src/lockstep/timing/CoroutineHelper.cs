using System.Collections;
using Kelvane.Lockstep.Logging;

namespace Kelvane.Lockstep.Timing;

/// <summary>The process-wide runner. Any thread may start a routine, whose first step then runs there.</summary>
public static class CoroutineHelper
{
    private static readonly CoroutineRunner _runner = new();

    /// <summary>Does nothing: the runner is ready on first use.</summary>
    public static void DoStart() { }

    public static void DoUpdate()
    {
        lock (_runner)
        {
            try
            {
                _runner.Update();
            }
            catch (Exception e)
            {
                Debug.LogError(e);
            }
        }
    }

    public static void StartCoroutine(IEnumerator? enumerator)
    {
        lock (_runner)
            _runner.StartCoroutine(enumerator);
    }
}
