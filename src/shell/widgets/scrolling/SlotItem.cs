using Kelvane.Engine.Animation;
using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Widgets.Scrolling;

/// <summary>
/// One symbol of a slot-machine reel: it falls and wraps while the reel spins, then bounces into its row.
/// </summary>
public class SlotItem : SceneComponent
{
    private const float Gap = 5;
    private const float SettleSeconds = 0.45f;
    private const float SettleOvershoot = 3;

    /// <summary>Units for each fixed step.</summary>
    public float speed = 30;

    /// <summary>The row, from the top. Row 1 is the middle.</summary>
    public int indexInColumn;

    private Action? onMoveLastItem;
    private Action? onSetNewAnim;
    private Tween? settling;
    private float stepHeight;
    private bool isSpinRequested;
    private bool isRunning;

    private float RestY => stepHeight * (1 - indexInColumn);

    private float Y
    {
        get => Transform.LocalPosition.Y;
        set => Transform.LocalPosition = Transform.LocalPosition with { Y = value };
    }

    public void Play()
    {
        settling?.Stop();
        isSpinRequested = isRunning = true;
    }

    /// <summary>Ends the spin. The item settles from the next fixed step.</summary>
    public void Stop() => isRunning = false;

    /// <summary>Adds a callback for each wrap, which follows those for the new look.</summary>
    public void SetOnMoveLastItem(Action act) => onMoveLastItem += act;

    /// <summary>Adds a callback that gives the item a new look at each wrap.</summary>
    public void SetOnSetNewAnim(Action act) => onSetNewAnim += act;

    public void SetNewAnim() => onSetNewAnim?.Invoke();

    public void MoveLastItem() => onMoveLastItem?.Invoke();

    protected override void OnStart()
    {
        stepHeight = Owner.Rect.Size.Y + Gap;
        Y = RestY;
    }

    protected override void OnFixedStep()
    {
        if (!isSpinRequested)
            return;
        if (isRunning)
        {
            Fall();
            return;
        }
        settling = new Tween(this, Y, RestY, SettleSeconds, Tween.BackOut(SettleOvershoot), y => Y = y);
        isSpinRequested = false;
    }

    protected override void OnDestroyed() => isSpinRequested = false;

    private void Fall()
    {
        Y -= speed;
        if (Y > -2 * stepHeight)
            return;
        SetNewAnim();
        MoveLastItem();
        Y = 2 * stepHeight;
    }
}
