using Kelvane.Engine;
using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Widgets.Animation;

/// <summary>Fades something out and in, for ever.</summary>
public abstract class PulsingFade : SceneComponent
{
    /// <summary>Seconds each way.</summary>
    public float fadeDuration = 1;

    /// <summary>Seconds after the start at which it turns to fading in, wherever it is.</summary>
    public float startDelay = 1;
    public float minAlpha;

    private bool isFadingIn;
    private float timer;

    private protected PulsingFade() { }

    public void StartFadeIn() => isFadingIn = true;

    private protected abstract void SetAlpha(float alpha);

    protected override void OnStart()
    {
        (isFadingIn, timer) = (false, 0);
        SetAlpha(minAlpha);
        CallAfter(startDelay, StartFadeIn);
    }

    protected override void OnUpdate()
    {
        timer += FrameTime.Delta;
        var passed = fadeDuration > 0 ? timer / fadeDuration : 1;
        var t = Math.Clamp(isFadingIn ? passed : 1 - passed, 0, 1);
        SetAlpha(minAlpha + t * (1 - minAlpha));
        if (isFadingIn ? t >= 1 : t <= minAlpha)
            (isFadingIn, timer) = (!isFadingIn, 0);
    }
}
