using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.Animation;

/// <summary>Moves a number to a target over scaled time. It ends with the component that owns it.</summary>
public sealed class Tween
{
    private readonly SceneComponent owner;
    private readonly float duration;
    private readonly Action<float> show;
    private readonly Action? completed;
    private float elapsed;
    private bool isStopped;

    /// <summary>Starts a tween, whose first step is in the coming tween stage of a frame.</summary>
    /// <param name="easing">From the share of the time that has passed to the share of the way.</param>
    /// <param name="apply">Takes each value, and last the exact target.</param>
    public Tween(
        SceneComponent owner,
        float from,
        float to,
        float duration,
        Func<float, float> easing,
        Action<float> apply,
        Action? completed = null
    )
    {
        (this.owner, this.duration, this.completed) = (owner, duration, completed);
        show = time => apply(time < 1 ? from + (to - from) * easing(time) : to);
        FrameLoop.Current.Tweens.Add(this);
    }

    private bool IsOver => isStopped || owner.IsDestroyed;

    /// <summary>Starts fast and slows to a halt.</summary>
    public static float QuadraticOut(float t) => t * (2 - t);

    /// <summary>Runs past the target and comes back: further, the larger the overshoot.</summary>
    public static Func<float, float> BackOut(float overshoot) =>
        t => 1 + (t - 1) * (t - 1) * ((overshoot + 1) * (t - 1) + overshoot);

    /// <summary>Leaves the value where it is, without completing.</summary>
    public void Stop() => isStopped = true;

    internal static void AdvanceAll(List<Tween> tweens)
    {
        for (int i = 0, count = tweens.Count; i < count; i++)
            Log.Guard(tweens[i], static tween => tween.Advance());
        tweens.RemoveAll(static tween => tween.IsOver);
    }

    private void Advance()
    {
        if (IsOver)
            return;
        elapsed += FrameTime.Delta;
        var isDone = isStopped = elapsed >= duration;
        show(isDone ? 1 : elapsed / duration);
        if (isDone)
            completed?.Invoke();
    }
}
