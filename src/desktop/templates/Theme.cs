using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Desktop.Templates;

/// <summary>The colours and parts that the built-in templates share.</summary>
internal static class Theme
{
    public const float ButtonHeight = 54;

    public static readonly Rgba Text = Rgba.Hex(0xf3f1fa);
    public static readonly Rgba QuietText = Rgba.Hex(0xb4b8d4);
    public static readonly Rgba Accent = Rgba.Hex(0xf2ac4b);
    public static readonly Rgba Link = Rgba.Hex(0x8fc4ff);
    public static readonly Rgba Surface = Rgba.Hex(0x1b2040);

    private static readonly Rgba TextOnAccent = Rgba.Hex(0x2a1a05);
    private static readonly Rgba Edge = Rgba.Hex(0x454c7d);
    private static readonly Rgba Plain = Rgba.Hex(0x333a66);

    /// <summary>Adds an empty label that wraps.</summary>
    public static Label AddText(
        this SceneObject parent,
        string name,
        float size,
        Rgba color,
        Alignment horizontal = Alignment.Center
    )
    {
        var label = parent.AddLabel(name, "", size, color);
        (label.Wraps, label.Horizontal, label.LineHeight) = (true, horizontal, 1.45f);
        return label;
    }

    /// <summary>Dims and blocks what is behind, and adds a card in the middle. Gives the card's heading.</summary>
    public static Label AddCard(this SceneObject parent, float width, float height)
    {
        parent.AddPicture("Veil", Rgba.Hex(0x05060f, 0.42f));
        parent.AddPicture("Shadow", Rgba.Hex(0, 0.5f), 20).At(0, -10, width, height).Softness = 44;
        parent.AddPicture("Edge", Edge, 19).At(0, 0, width + 2, height + 2);
        parent.AddPicture("Card", Surface, 18).At(0, 0, width, height);
        parent.AddPicture("Rule", Accent, 2).At(0, height / 2 - 88, 56, 3);
        var heading = parent.AddText("Title", 28, Text).At(0, height / 2 - 52, width - 60, 48);
        heading.IsBold = true;
        return heading;
    }

    /// <summary>Adds a button with no caption yet. The primary one of a row stands out.</summary>
    public static PushButton AddChoice(this SceneObject parent, string name, bool isPrimary)
    {
        var button = parent.AddButton(name, "", isPrimary ? Accent : Plain, 20);
        (button.Caption().Color, button.Caption().IsBold) = (isPrimary ? TextOnAccent : Text, isPrimary);
        return button;
    }

    public static ProgressBar AddProgress(this SceneObject parent) =>
        parent.AddProgressBar("Progress", Rgba.Hex(0xffffff, 0.14f), Accent);

    public static Label Caption(this PushButton button) => button.Owner.GetInChildren<Label>()!;

    /// <summary>Has the label show the dictionary's text of that key, or else the English that is given here.</summary>
    public static Label Localize(this Label label, string key, string english)
    {
        label.Text = english;
        label.Owner.Add<LocalizedLabel>().Key = key;
        return label;
    }
}
