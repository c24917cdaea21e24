/*
 * Builds the simple dialog's object tree and fills in the fields of its form logic. Each mode is a
 * row of its own with one to three buttons, so the same button can exist in several rows, and its
 * captions are gathered into an array. The rows must be made before Captions searches for them.
 */
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Shell.Forms;

namespace Kelvane.Desktop.Templates;

/// <summary>The simple dialog. Mode 1 offers to confirm, 2 also to cancel, and 3 the other choice as well.</summary>
internal static class DialogTemplate
{
    private const float RowWidth = 540;
    private const float Gap = 16;

    /// <summary>From right to left.</summary>
    private static readonly (string Name, string Method)[] Buttons =
    [
        ("Confirm", nameof(UIFormLogic_SimpleDialog.OnConfirmButtonClick)),
        ("Cancel", nameof(UIFormLogic_SimpleDialog.OnCancelButtonClick)),
        ("Other", nameof(UIFormLogic_SimpleDialog.OnOtherButtonClick)),
    ];

    public static SceneObject Build()
    {
        var root = SceneObject.NewTemplate("UISimpleDialogForm").Rect.Stretch().Owner;
        var dialog = root.Add<UIFormLogic_SimpleDialog>();
        dialog.m_TitleText = root.AddCard(620, 320);
        dialog.m_MessageText = root.AddText("Message", 19, Theme.QuietText).At(0, 4, RowWidth, 116);
        dialog.m_ModeObjects = [.. Enumerable.Range(1, Buttons.Length).Select(mode => AddMode(dialog, mode))];
        dialog.m_ConfirmTexts = Captions(root, "Confirm");
        dialog.m_CancelTexts = Captions(root, "Cancel");
        dialog.m_OtherTexts = Captions(root, "Other");
        return root;
    }

    private static SceneObject AddMode(UIFormLogic_SimpleDialog dialog, int buttonCount)
    {
        var row = dialog.Owner.AddPanel($"Mode{buttonCount}");
        // A lone button is sized as one of two: (540 + 16) / 2 gives a pitch of 278 and a width of
        // 262. With two, Confirm lies at 139 and Cancel at -139.
        var pitch = (RowWidth + Gap) / Math.Max(buttonCount, 2);
        foreach (var (index, (name, method)) in Buttons.Take(buttonCount).Index())
        {
            var x = pitch * ((buttonCount - 1) / 2f - index);
            row.AddChoice(name, isPrimary: index == 0)
                .At(x, -97, pitch - Gap, Theme.ButtonHeight)
                .Clicked.Bind(dialog, method);
        }
        row.IsActive = buttonCount == 1;
        return row;
    }

    /// <summary>
    /// Inactive rows count too, since only mode 1 starts active. Labels are matched by their
    /// parent's name, which gives one caption for each mode that has the button.
    /// </summary>
    private static Label[] Captions(SceneObject root, string buttonName) =>
        [.. root.GetAllInChildren<Label>(includeInactive: true).Where(label => label.Owner.Parent!.Name == buttonName)];
}
