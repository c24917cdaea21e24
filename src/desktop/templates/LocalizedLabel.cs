using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Shell;

namespace Kelvane.Desktop.Templates;

/// <summary>Replaces the text of the label on its object with the dictionary's, if the dictionary has one.</summary>
internal sealed class LocalizedLabel : SceneComponent
{
    public string Key { get; set; } = "";

    protected override void OnCreated()
    {
        if (GameEntry.Localization.GetString(Key) is var text && text != Key)
            Owner.Get<Label>()!.Text = text;
    }
}
