using System.Numerics;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Shell.Forms;

namespace Kelvane.Desktop.Templates;

/// <summary>The strip that a game can show at the foot of the screen while it downloads.</summary>
internal static class UpdateStripTemplate
{
    public static SceneObject Build()
    {
        var root = SceneObject.NewTemplate(nameof(UIObj_UpdateResource));
        root.Rect.Place(0, 32, 560, 84, new Vector2(0.5f, 0));
        root.AddPicture("Card", Theme.Surface, 14);
        var strip = root.Add<UIObj_UpdateResource>();
        strip.m_DescriptionText = root.AddText("Description", 18, Theme.Text).At(0, 14, 500, 30);
        strip.m_ProgressSlider = root.AddProgress().At(0, -18, 500, 8);
        return root;
    }
}
