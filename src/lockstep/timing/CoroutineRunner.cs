using System.Collections;
using Kelvane.Lockstep.Logging;

namespace Kelvane.Lockstep.Timing;

/// <summary>
/// Steps routines once an update, in the order they started. Only <see cref="WaitForSeconds"/> delays one.
/// </summary>
public class CoroutineRunner
{
    private readonly List<RoutineInfo> lstRoutine = [];

    /// <summary>Runs the routine's first step at once.</summary>
    public void StartCoroutine(IEnumerator? routine)
    {
        if (routine is null)
            return;
        routine.MoveNext();
        var info = new RoutineInfo(routine);
        SetRoutineInfo(ref info);
        lstRoutine.Add(info);
    }

    /// <summary>A step that throws is logged, and the other routines go on.</summary>
    public void Update()
    {
        // The count is read afresh: a routine started by a step is stepped in the same pass.
        for (var i = 0; i < lstRoutine.Count; i++)
            Step(lstRoutine[i]);
        lstRoutine.RemoveAll(static info => info.HasEnded);
    }

    internal static void SetRoutineInfo(ref RoutineInfo info)
    {
        if (info.routine.Current is not YieldInstruction instruction)
            return;
        info.objYield = instruction;
        info.objYieldInfo = new WaitForSecondsInfo(LTime.timeSinceLevelLoad);
    }

    /// <summary>Whether the routine is ready for its next step.</summary>
    internal static bool DealWithYieldInstruction(RoutineInfo info) =>
        info is not { objYield: WaitForSeconds wait, objYieldInfo: WaitForSecondsInfo began }
        || LTime.timeSinceLevelLoad - began.BeginTime > wait.Seconds;

    private static void Step(RoutineInfo info)
    {
        try
        {
            if (!DealWithYieldInstruction(info))
                return;
            if (info.routine.MoveNext())
                SetRoutineInfo(ref info);
            else
                info.HasEnded = true;
        }
        catch (Exception e)
        {
            Debug.LogError(e);
        }
    }
}

internal class YieldInsInfo;

internal sealed class WaitForSecondsInfo(float beginTime) : YieldInsInfo
{
    public float BeginTime { get; } = beginTime;
}

internal sealed class RoutineInfo(IEnumerator routine)
{
    public readonly IEnumerator routine = routine;

    public YieldInstruction? objYield { get; set; }
    public YieldInsInfo? objYieldInfo { get; set; }
    public bool HasEnded { get; set; }

    public void Reset() => (objYield, objYieldInfo) = (null, null);
}
