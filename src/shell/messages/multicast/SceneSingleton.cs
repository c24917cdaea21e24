using Kelvane.Shell.Messages;

namespace Tovrin.Common;

/// <summary>
/// A singleton that survives scene loads. <c>Init</c> runs only for one that <see cref="Instance"/> made.
/// </summary>
public abstract class SceneSingleton<T> : SceneSingletonBase<T>
    where T : SceneSingleton<T>, new()
{
    /// <summary>The one in the scene, made if there is none.</summary>
    public static T Instance
    {
        get
        {
            if (Find() is { } found)
                return found;
            var created = Create(rootSurvivesSceneLoads: true);
            created.Init();
            return created;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Owner.SurvivesSceneLoads = true;
    }
}
