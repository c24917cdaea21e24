using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.Routines;

/// <summary>An iterator that is resumed across frames, until it ends, is stopped or loses its component.</summary>
public sealed class Routine
{
    // Frame lengths are floats: fifty frames of 0.02f fall just short of a second.
    private const double ClockSlack = 1e-6;

    private readonly IEnumerator<Wait> steps;
    private Wait wait;
    private long waitFrame;
    private double dueTime;
    private bool executing;

    internal Routine(SceneComponent owner, IEnumerator<Wait> steps) => (Owner, this.steps) = (owner, steps);

    public bool IsRunning { get; private set; } = true;

    internal SceneComponent Owner { get; }

    /// <summary>Ends the routine. One that stops itself runs on to its next yield.</summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        if (!executing)
            Release();
    }

    internal bool IsDue(bool endOfFrame)
    {
        if (!IsRunning || wait.UntilEndOfFrame != endOfFrame)
            return false;
        return endOfFrame || (FrameTime.Frame > waitFrame && FrameTime.Now + ClockSlack >= dueTime);
    }

    internal void Resume()
    {
        executing = true;
        try
        {
            IsRunning = steps.MoveNext() && IsRunning;
        }
        catch (Exception exception)
        {
            IsRunning = false;
            Log.Exception(exception);
        }
        executing = false;

        if (!IsRunning)
        {
            Release();
            return;
        }
        wait = steps.Current;
        waitFrame = FrameTime.Frame;
        dueTime = FrameTime.Now + wait.Duration;
    }

    private void Release() => Log.Guard(steps, static steps => steps.Dispose());
}
