using Kelvane.Engine;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Widgets.Animation;

/// <summary>Shows a series of sprites, each at its native size, on the picture of the same object.</summary>
public class UISpriteAnimation : SceneComponent
{
    public List<SpriteFrame> SpriteFrames = [];
    public float FPS = 5;
    public bool Foward = true;
    public bool AutoPlay;
    public bool Loop;

    private Picture? image;
    private SpriteFrame? restSprite;
    private int frame;
    private float sinceLastFrame;
    private bool isPlaying;

    public int FrameCount => SpriteFrames.Count;

    /// <summary>Goes on forward from the current frame.</summary>
    public void Play() => (isPlaying, Foward) = (true, true);

    /// <summary>Goes on backward from the current frame.</summary>
    public void PlayReverse() => (isPlaying, Foward) = (true, false);

    public void Pause() => isPlaying = false;

    public void Resume() => isPlaying = true;

    /// <summary>Returns to frame 0, and shows the sprite that the picture began with.</summary>
    public void Stop()
    {
        (frame, isPlaying) = (0, false);
        SetSprite(restSprite);
    }

    /// <summary>Plays forward from frame 0.</summary>
    public void Rewind()
    {
        frame = 0;
        if (FrameCount > 0)
            SetSprite(frame);
        Play();
    }

    public void SetSprite(int index) => SetSprite(SpriteFrames[index]);

    public void SetSprite(SpriteFrame? sprite)
    {
        image?.Sprite = sprite;
        image?.UseNativeSize();
    }

    protected override void OnCreated()
    {
        image = Owner.Get<Picture>();
        restSprite = image?.Sprite;
    }

    protected override void OnStart()
    {
        if (AutoPlay)
            Play();
    }

    protected override void OnUpdate()
    {
        if (!isPlaying || FrameCount == 0)
            return;
        sinceLastFrame += FrameTime.Delta;
        if (sinceLastFrame <= 1 / FPS)
            return;
        sinceLastFrame = 0;

        var next = frame + (Foward ? 1 : -1);
        isPlaying = Loop || (next >= 0 && next < FrameCount);
        if (isPlaying)
            SetSprite(
                frame =
                    next >= FrameCount ? 0
                    : next < 0 ? FrameCount - 1
                    : next
            );
    }
}
