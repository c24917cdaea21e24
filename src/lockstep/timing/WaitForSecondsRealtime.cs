namespace Kelvane.Lockstep.Timing;

/// <summary>Waits by the live clock, counting from the first time it is asked. It can be waited on again.</summary>
public class WaitForSecondsRealtime(float time) : CustomYieldInstruction
{
    private const float Idle = -1;

    private float m_WaitUntilTime = Idle;

    public float waitTime { get; set; } = time;

    public override bool keepWaiting
    {
        get
        {
            if (m_WaitUntilTime < 0)
                m_WaitUntilTime = LTime.realtimeSinceStartup + waitTime;
            if (LTime.realtimeSinceStartup < m_WaitUntilTime)
                return true;
            m_WaitUntilTime = Idle;
            return false;
        }
    }
}
