using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Messages;

/// <summary>What both kinds of scene singleton share: the one instance, which lives under the object "Boot".</summary>
/// <typeparam name="T">The derived component.</typeparam>
public abstract class SceneSingletonBase<T> : SceneComponent
    where T : SceneSingletonBase<T>, new()
{
    public const string RootGOName = "Boot";

    private static T? mInstance;

    private protected SceneSingletonBase() { }

    // A destroyed instance counts as none.
    private static T? Current => mInstance is { IsDestroyed: false } ? mInstance : null;

    public virtual void Init() { }

    public virtual void Dispose() { }

    /// <summary>Does nothing. Calling it on the instance makes sure that there is one.</summary>
    public void StartUp() { }

    /// <summary>Disposes the singleton and destroys its object. The next use makes a new one.</summary>
    public void DestroySelf()
    {
        Dispose();
        mInstance = null;
        // Hidden until the end of the frame destroys it, or the next use would find it again.
        Owner.IsActive = false;
        Owner.Destroy();
    }

    private protected static T? Find() => mInstance = Current ?? SceneObject.FindComponent<T>();

    private protected static T Create(bool rootSurvivesSceneLoads)
    {
        var owner = new SceneObject(typeof(T).Name);
        var created = mInstance = owner.Add<T>();
        owner.SetParent(
            SceneObject.Find(RootGOName) ?? new SceneObject(RootGOName) { SurvivesSceneLoads = rootSurvivesSceneLoads }
        );
        return created;
    }

    protected override void OnCreated() => mInstance = Current ?? (T)this;
}
