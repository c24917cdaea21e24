using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.UI;

/// <summary>A slider for display only: it stretches <see cref="Fill"/> over a share of that object's parent.</summary>
public sealed class ProgressBar : SceneComponent
{
    public SceneObject? Fill
    {
        get;
        set
        {
            field = value;
            ShowValue();
        }
    }

    /// <summary>Kept within 0 to 1.</summary>
    public float Value
    {
        get;
        set
        {
            field = value > 0 ? MathF.Min(value, 1) : 0;
            ShowValue();
        }
    }

    private void ShowValue()
    {
        if (Fill?.Rect is { } rect)
            rect.HighAnchor = rect.HighAnchor with { X = Value };
    }
}
