namespace Kelvane.Engine.Scenes;

/// <summary>A scene as an asset: a template whose root stands for the scene and holds its objects.</summary>
public sealed class SceneTemplate(SceneObject root)
{
    public SceneObject Root { get; } = root;

    /// <summary>Adds a copy of the scene's objects to those that are running.</summary>
    public LoadedScene Load() => new(Root.Copy());
}

/// <summary>The objects of one load of a <see cref="SceneTemplate"/>.</summary>
public sealed class LoadedScene
{
    internal LoadedScene(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    /// <summary>Destroys the objects at once, but for those that survive scene loads.</summary>
    public void Unload() => Root.EndWithScene();
}
