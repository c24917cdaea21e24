using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.Routines;

/// <summary>Resumes the running routines in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> routines = [];

    public Routine Start(SceneComponent owner, IEnumerator<Wait> steps)
    {
        var routine = new Routine(owner, steps);
        routines.Add(routine);
        routine.Resume();
        return routine;
    }

    public void StopAll(SceneComponent owner)
    {
        for (int i = 0, count = routines.Count; i < count; i++)
        {
            if (routines[i].Owner == owner)
                routines[i].Stop();
        }
    }

    public void Resume(bool endOfFrame)
    {
        for (int i = 0, count = routines.Count; i < count; i++)
        {
            if (routines[i].IsDue(endOfFrame))
                routines[i].Resume();
        }
        routines.RemoveAll(static routine => !routine.IsRunning);
    }
}
