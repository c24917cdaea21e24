using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Localization;

/// <summary>Lists the labels of a template that differ by language, for the game to act on.</summary>
public class L10N_UITextSetHelper : SceneComponent
{
    public List<SingleTextSet> TextSetList = [];
    public List<Label> UITextList = [];
}

/// <summary>The labels that show one localised text.</summary>
[Serializable]
public sealed class SingleTextSet
{
    public string Key = "";
    public string Text = "";
    public List<Label> UITextList = [];
}
