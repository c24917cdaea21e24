using Kelvane.Engine.Animation;

namespace Kelvane.Shell.Widgets.Animation;

/// <summary>Disables the player once its timeline reaches a normalised time.</summary>
public class MyAnimator : TimelineWatcher
{
    public float time;

    public override void OnTimelineUpdate(TimelinePlayer player)
    {
        if (player.NormalizedTime >= time)
            player.IsEnabled = false;
    }
}
