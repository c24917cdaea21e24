/*
 * Builds the launch form's object tree in code and connects its parts to the fields of the form
 * logic. Build goes from back to front: the scenery, the emblem, three logos in one place, the
 * progress bar with its texts, and at last the privacy panel. The logo, link and answer helpers
 * return what they made, so that the caller can store or localize it.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Shell.Forms;

namespace Kelvane.Desktop.Templates;

/// <summary>The launch form, with its privacy panel hidden.</summary>
internal static class LaunchFormTemplate
{
    private const float BarWidth = 880;

    private static readonly Vector2 Bottom = new(0.5f, 0);

    public static SceneObject Build()
    {
        var root = SceneObject.NewTemplate("UIGO_GameLaunchLoading");
        var form = root.Add<UIFormLogic_GameLaunchLoading>();
        root.AddPanel("Backdrop").Add<Scenery>();
        AddEmblem(root);
        form.iconEN = AddLogo(root, "iconEN", "K E L V A N E");
        form.iconCN = AddLogo(root, "iconCN", "凯 尔 梵");
        form.iconHK = AddLogo(root, "iconHK", "凱 爾 梵");

        form.m_ProgressSlider = root.AddProgress().At(0, 80, BarWidth, 10, Bottom);
        form.m_DescriptionText = root.AddText("Description", 18, Theme.Text, Alignment.Start)
            .At(0, 94, BarWidth, 32, Bottom);
        // Shares the description's box above the bar: one text is aligned to the start and the
        // other to the end.
        form.m_DescTextA = root.AddText("Percentage", 18, Theme.Accent, Alignment.End).At(0, 94, BarWidth, 32, Bottom);
        form.m_tipsText = root.AddText("Tip", 16, Theme.QuietText).At(0, 4, 1200, 72, Bottom);
        form.PrivacyPanel = AddPrivacyPanel(root);
        return root;
    }

    // Three diamonds, one inside the other, in a glow.
    private static void AddEmblem(SceneObject root)
    {
        const float Y = 250;
        root.AddPicture("Glow", Theme.Accent with { A = 0.25f }, float.MaxValue).At(0, Y, 30, 30).Softness = 90;
        // Each smaller diamond covers the middle of the one before, so the order matters. A side
        // of 48 within 58 leaves a rim 5 wide.
        foreach (var (size, color) in new[] { (58, Theme.Accent), (48, Theme.Surface), (22, Theme.Text) })
            root.AddPicture("Emblem", color, size / 8f).At(0, Y, size, size).Transform.Turn(Vector3.UnitZ, 45);
    }

    private static SceneObject AddLogo(SceneObject root, string name, string title)
    {
        var logo = root.AddPanel(name);
        // The shadow is added first and 4 lower, so that it shows from under the title.
        logo.AddLabel("Shadow", title, 76, Rgba.Hex(0x0c1030, 0.5f)).At(0, 132, 1000, 110).IsBold = true;
        logo.AddLabel("Title", title, 76, Theme.Text).At(0, 136, 1000, 110).IsBold = true;
        return logo;
    }

    private static SceneObject AddPrivacyPanel(SceneObject root)
    {
        var panel = root.AddPanel(PrivacyPanelNames.Panel);
        panel.AddCard(680, 400).Localize("Privacy.Title", "Before you play");
        panel
            .AddText("Message", 19, Theme.QuietText)
            .At(0, 36, 580, 120)
            .Localize(
                "Privacy.Message",
                "Please read the User Agreement and the Privacy Policy. You need to accept both to play."
            );
        AddLink(panel, PrivacyPanelNames.Agreement, -110).Localize("Privacy.Agreement", "User Agreement");
        AddLink(panel, PrivacyPanelNames.Policy, 110).Localize("Privacy.Policy", "Privacy Policy");
        panel.AddPicture("Separator", Theme.QuietText with { A = 0.4f }).At(0, -52, 1, 20);
        AddAnswer(panel, PrivacyPanelNames.Refuse, isYes: false).Localize("Privacy.Refuse", "Decline and quit");
        AddAnswer(panel, PrivacyPanelNames.Agree, isYes: true).Localize("Privacy.Agree", "Accept");
        // StartScene.State takes an active panel to mean that start-up waits for the player's
        // answer, so the panel has to start hidden.
        panel.IsActive = false;
        return panel;
    }

    private static Label AddLink(SceneObject panel, string name, float x)
    {
        // The caption starts empty because the caller's Localize supplies its text.
        var caption = panel.AddButton(name, "", Theme.Surface, 19).At(x, -52, 200, 40).Caption();
        caption.Color = Theme.Link;
        return caption;
    }

    /// <summary>
    /// Buttons 280 wide at 150 and -150 leave a gap of 20 between them, with the accepting one on
    /// the right.
    /// </summary>
    private static Label AddAnswer(SceneObject panel, string name, bool isYes) =>
        panel.AddChoice(name, isYes).At(isYes ? 150 : -150, -133, 280, Theme.ButtonHeight).Caption();
}
