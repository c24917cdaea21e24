using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Widgets.Controls;

/// <summary>
/// Gives the <see cref="TickBox"/> on its object the first look when it goes off, the second when on.
/// </summary>
public class ToggleEffect : SceneComponent
{
    public EffectType Transition;
    public SpriteFrame? FristSprite;
    public SpriteFrame? SecendSprite;
    public Rgba FristColor;
    public Rgba SecendColor;

    /// <summary>What changes with the value.</summary>
    public enum EffectType
    {
        /// <summary>The colour of the text below the object.</summary>
        Color,

        /// <summary>The sprite of the child "Image".</summary>
        Image,
    }

    protected override void OnCreated() => Owner.Get<TickBox>()?.Changed += Show;

    private void Show(bool isOn)
    {
        if (Transition == EffectType.Image)
            Owner.FindChild("Image")?.Get<Picture>()?.Sprite = isOn ? SecendSprite : FristSprite;
        else
            Owner.GetInChildren<Label>()?.Color = isOn ? SecendColor : FristColor;
    }
}
