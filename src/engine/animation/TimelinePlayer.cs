using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.Animation;

/// <summary>
/// An animator: plays one named timeline at a time, whose cues call methods of the object's components.
/// </summary>
public sealed class TimelinePlayer : SceneComponent
{
    private Timeline? current;
    private int nextCue;
    private Timeline.Cue[] cues = [];

    public List<Timeline> Timelines { get; set; } = [];

    public float Speed { get; set; } = 1;

    /// <summary>0 at the start of the current timeline and 1 at its end, past which it goes on counting.</summary>
    public float NormalizedTime { get; private set; }

    /// <summary>Plays a timeline from its start, for as long as the player is enabled.</summary>
    public void Play(string name)
    {
        if (Timelines.Find(timeline => timeline.Name == name) is not { } found)
        {
            Log.Warning("'{0}' has no timeline '{1}'.", Owner.Name, name);
            return;
        }
        (current, nextCue, NormalizedTime) = (found, 0, 0);
        cues = [.. found.Cues.OrderBy(cue => cue.Time)];
    }

    protected internal override void OnUpdate()
    {
        if (current is null)
            return;
        NormalizedTime += FrameTime.Delta * Speed / MathF.Max(current.Duration, 1e-6f);
        while (nextCue < cues.Length && cues[nextCue].Time <= NormalizedTime * current.Duration)
            Call(cues[nextCue++]);
        foreach (var watcher in current.Watchers)
            watcher.OnTimelineUpdate(this);
    }

    private void Call(Timeline.Cue cue)
    {
        if (!Owner.Components.Any(target => target.TryCall(cue.Method, cue.Argument) || target.TryCall(cue.Method)))
            Log.Warning("No component of '{0}' has a method '{1}'.", Owner.Name, cue.Method);
    }
}

/// <summary>One state of a <see cref="TimelinePlayer"/>.</summary>
[Serializable]
public sealed class Timeline
{
    public string Name { get; set; } = "";

    /// <summary>In seconds.</summary>
    public float Duration { get; set; } = 1;

    public List<Cue> Cues { get; set; } = [];

    public List<TimelineWatcher> Watchers { get; set; } = [];

    /// <summary>A method that the player calls on the components of its object once the time has come.</summary>
    /// <param name="Time">Seconds from the start.</param>
    /// <param name="Argument">Passed to a method that takes an integer.</param>
    public readonly record struct Cue(float Time, string Method, int Argument = 0);
}

/// <summary>Behaviour that runs in every frame in which its timeline plays.</summary>
public abstract class TimelineWatcher : Asset
{
    public abstract void OnTimelineUpdate(TimelinePlayer player);
}
