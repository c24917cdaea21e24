using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Localization;

/// <summary>Lists the objects of a template that differ by language, for the game to act on.</summary>
public class L10N_UGOSetHelper : SceneComponent
{
    public List<SceneObject> UGOSetList = [];
    public List<string> UGOAssetsPathSetList = [];
}
