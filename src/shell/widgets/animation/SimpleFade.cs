using Kelvane.Engine.UI;

namespace Kelvane.Shell.Widgets.Animation;

/// <summary>Pulses the picture on the same object.</summary>
public class SimpleFade : PulsingFade
{
    private protected override void SetAlpha(float alpha)
    {
        if (Owner.Get<Picture>() is { } image)
            image.Color = image.Color with { A = alpha };
    }
}
