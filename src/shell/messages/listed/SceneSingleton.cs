using Kelvane.Shell.Messages;

namespace KQ_Common;

/// <summary>A singleton that ends with its scene. <c>Init</c> runs whenever such a component is created.</summary>
public abstract class SceneSingleton<T> : SceneSingletonBase<T>
    where T : SceneSingleton<T>, new()
{
    /// <summary>The one in the scene, made if there is none.</summary>
    public static T Instance => Find() ?? Create(rootSurvivesSceneLoads: false);

    protected override void OnCreated()
    {
        base.OnCreated();
        Init();
    }
}
