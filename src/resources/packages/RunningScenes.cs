using Kelvane.Engine;
using Kelvane.Engine.Scenes;
using Kelvane.Framework;

namespace Kelvane.Resources.Packages;

/// <summary>The scenes that the agent helpers have loaded, for the resource helper to unload by name.</summary>
internal sealed class RunningScenes : IFrameworkModule
{
    private readonly List<(string Name, LoadedScene Scene)> _scenes = [];

    public FrameStage Stage => FrameStage.Resources;

    public void Load(string sceneAssetName, SceneTemplate template) => _scenes.Add((sceneAssetName, template.Load()));

    /// <summary>Takes out every load of the scene.</summary>
    public LoadedScene[] Remove(string sceneAssetName)
    {
        LoadedScene[] found = [.. _scenes.Where(each => each.Name == sceneAssetName).Select(each => each.Scene)];
        _scenes.RemoveAll(each => each.Name == sceneAssetName);
        return found;
    }

    public void Update(float elapseSeconds, float realElapseSeconds) { }

    public void Shutdown() => _scenes.Clear();
}
