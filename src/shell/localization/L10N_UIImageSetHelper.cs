using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Localization;

/// <summary>Lists the pictures of a template that differ by language, for the game to act on.</summary>
public class L10N_UIImageSetHelper : SceneComponent
{
    public List<SingleImageSet> ImageSetList = [];
    public List<Picture> UIImageList = [];
    public List<string> UIImageAssetsPathSetList = [];
}

/// <summary>The pictures that show one localised image.</summary>
[Serializable]
public sealed class SingleImageSet
{
    public string Key = "";
    public string AssetsPath = "";
    public List<Picture> UIImageList = [];
}
