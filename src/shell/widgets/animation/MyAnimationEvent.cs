using Kelvane.Engine.Animation;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Widgets.Animation;

/// <summary>Runs the timeline "Book" of the player on its object, and takes that timeline's cues.</summary>
/// <remarks>The object's parent holds "BookBG", "Mask" and "CurImage".</remarks>
public class MyAnimationEvent : SceneComponent
{
    public SpriteFrame[] AllSprite = [];

    private float duration;
    private Action? onPage;
    private Action? onStop;
    private bool isPlaying;

    private TimelinePlayer Player =>
        field ??=
            Owner.Get<TimelinePlayer>()
            ?? throw new InvalidOperationException($"'{Owner.Name}' has no timeline player.");

    /// <summary>Plays the book.</summary>
    /// <param name="time">The normalised time past which it stops.</param>
    /// <param name="act">Called at each turn of a page.</param>
    public void setData(float time, Action? act, Action? onStop)
    {
        (duration, onPage, this.onStop, isPlaying) = (time, act, onStop, true);
        Player.IsEnabled = true;
        Player.Play("Book");
    }

    public void SetSpeed(float speed) => Player.Speed = speed;

    public void Stop()
    {
        Player.IsEnabled = isPlaying = false;
        if (onStop is null)
            return;
        Sibling("Mask")?.IsActive = true;
        onStop();
    }

    public void SetBGActive() => Sibling("BookBG")?.IsActive = true;

    public void SetMySprite(int index)
    {
        if (index >= 0)
            Sibling("CurImage")?.Get<Picture>()?.Sprite = AllSprite[index];
    }

    /// <summary>Reports the turn of a page.</summary>
    public void SetFanshu() => onPage?.Invoke();

    protected override void OnFixedStep()
    {
        if (isPlaying && Player.NormalizedTime > duration)
            Stop();
    }

    private SceneObject? Sibling(string name) => Owner.Parent?.FindChild(name);
}
