using System.Reflection;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Routines;

namespace Kelvane.Engine.Scenes;

/// <summary>Data or behaviour on a <see cref="SceneObject"/>. Components of a template get no callbacks.</summary>
/// <remarks>
/// Public fields and read-write properties are what an editor would set: they are copied with the object and saved in
/// its JSON form. See <see cref="Saving.SavedAttribute"/>.
/// </remarks>
public abstract class SceneComponent : EngineObject
{
    private bool hasRoutines;

    public SceneObject Owner { get; internal set; } = null!;

    public SceneTransform Transform => Owner.Transform;

    /// <summary>A disabled component is not started, updated or drawn. Its routines go on.</summary>
    public bool IsEnabled
    {
        get;
        set
        {
            if (field != value)
                Owner?.Graph?.Invalidate();
            field = value;
        }
    } = true;

    public bool IsDestroyed { get; private set; }

    /// <summary>Enabled, not destroyed, and on an object that is active in the hierarchy.</summary>
    public bool IsLive => IsEnabled && !IsDestroyed && Owner.IsActiveInHierarchy;

    internal bool IsCreated { get; private set; }

    internal bool IsStarted { get; set; }

    /// <summary>Runs <paramref name="steps"/> to its first yield now, and the rest in later frames.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps)
    {
        if (IsDestroyed || Owner.IsTemplate)
            throw new InvalidOperationException("A routine needs a component that is in the scene.");
        hasRoutines = true;
        return FrameLoop.Current.Routines.Start(this, steps);
    }

    /// <summary>Calls <paramref name="action"/> after that much scaled time, as a routine.</summary>
    public Routine CallAfter(float seconds, Action action)
    {
        return StartRoutine(Steps());

        IEnumerator<Wait> Steps()
        {
            yield return Wait.Seconds(seconds);
            action();
        }
    }

    public void StopRoutines()
    {
        if (hasRoutines && FrameLoop.IsRunning)
            FrameLoop.Current.Routines.StopAll(this);
    }

    /// <summary>Calls the instance method of that name that takes these arguments, and logs what it throws.</summary>
    /// <returns>Whether there is such a method.</returns>
    public bool TryCall(string methodName, params object[] arguments)
    {
        const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        if (GetType().GetMethod(methodName, Any, Type.GetTypeArray(arguments)) is not { } method)
            return false;
        Log.Guard(() => method.Invoke(this, BindingFlags.DoNotWrapExceptions, null, arguments, null));
        return true;
    }

    /// <summary>
    /// Called once the component is in the scene with its values set, whether or not its object is active.
    /// </summary>
    protected virtual void OnCreated() { }

    /// <summary>Called at the start of the first frame in which the component is live, in scene order.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Called once for every <see cref="FrameTime.FixedStep"/> of scaled time.</summary>
    protected internal virtual void OnFixedStep() { }

    protected internal virtual void OnUpdate() { }

    /// <summary>Called after all updates, routines and tweens of the frame.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Draws debug lines, every frame.</summary>
    protected internal virtual void OnDraw(DebugPen pen) { }

    /// <summary>Draws debug lines while the object <see cref="SceneObject.IsSelected"/>.</summary>
    protected internal virtual void OnDrawSelected(DebugPen pen) { }

    protected virtual void OnDestroyed() { }

    internal void Create()
    {
        if (IsCreated || IsDestroyed)
            return;
        IsCreated = true;
        Log.Guard(this, static component => component.OnCreated());
    }

    internal void Destroy()
    {
        if (IsCreated)
            Log.Guard(this, static component => component.OnDestroyed());
        IsDestroyed = true;
        StopRoutines();
    }
}
