using Kelvane.Engine;
using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Widgets;

/// <summary>Carries groups of assets in a template, for the game to pick from.</summary>
public class AssetList : SceneComponent
{
    public List<mySprite> list = [];
}

/// <summary>One group of an <see cref="AssetList"/>.</summary>
[Serializable]
public sealed class mySprite
{
    public EngineObject[] SpriteAtlas = [];
}
