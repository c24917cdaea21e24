/*
 * Gives the active dynamic objects their UpdateForForces call on each update. Add and Remove tie
 * an object to this stage through its ForceUpdater property, but only dynamic ones go into the
 * list that the loop walks. A member that switches between dynamic and kinematic has to be
 * reported through the two Becoming methods, or the list no longer matches IsDynamic. Both update
 * paths set gravityDt before the first object is visited.
 */
namespace Kelvane.Physics.Core.Stages;

/// <summary>An object whose velocity is changed by gravity and damping once per step.</summary>
public interface IForceUpdateable
{
    ForceUpdater? ForceUpdater { get; set; }

    bool IsDynamic { get; }

    bool IsActive { get; }

    void UpdateForForces(Fix64 dt);
}

/// <summary>Applies gravity and damping to the awake dynamic objects, in the order they became dynamic.</summary>
public class ForceUpdater : MultithreadedProcessingStage
{
    internal FixVector3 gravity;
    /// <summary>
    /// Gravity times the step duration, worked out once per update: gravity (0, -10, 0) with a
    /// duration of 0.5 gives (0, -5, 0). A change to Gravity reaches it only at the next update.
    /// </summary>
    internal FixVector3 gravityDt;
    private readonly RawList<IForceUpdateable> dynamicObjects = new();
    private readonly Action<int> updateObject;

    public ForceUpdater(TimeStepSettings timeStepSettings)
    {
        TimeStepSettings = timeStepSettings;
        updateObject = UpdateObject;
        Enabled = true;
    }

    public ForceUpdater(TimeStepSettings timeStepSettings, IParallelLooper? parallelLooper)
        : this(timeStepSettings) => UseLooper(parallelLooper);

    public FixVector3 Gravity
    {
        get => gravity;
        set => gravity = value;
    }

    public TimeStepSettings TimeStepSettings { get; set; }

    public void Add(IForceUpdateable forceUpdateable)
    {
        if (forceUpdateable.ForceUpdater is not null)
            throw new ArgumentException("Cannot add updateable; it already belongs to another manager.");
        forceUpdateable.ForceUpdater = this;
        if (forceUpdateable.IsDynamic)
            dynamicObjects.Add(forceUpdateable);
    }

    public void Remove(IForceUpdateable forceUpdateable)
    {
        if (forceUpdateable.ForceUpdater != this)
            throw new ArgumentException("Cannot remove updateable; it does not belong to this manager.");
        // IsDynamic decides whether the list is searched, so it must agree with the list at this
        // point. If a dynamic object is not found, the exception leaves ForceUpdater set and the
        // object still counts as a member.
        if (forceUpdateable.IsDynamic && !dynamicObjects.Remove(forceUpdateable))
        {
            throw new InvalidOperationException(
                "Dynamic object not present in dynamic objects list; ensure that the IForceUpdateable was never "
                    + "removed from the list improperly by using ForceUpdateableBecomingKinematic."
            );
        }
        forceUpdateable.ForceUpdater = null;
    }

    /// <summary>
    /// Call once per change: nothing looks for an existing entry, and an object listed twice would
    /// be updated twice in a step.
    /// </summary>
    public void ForceUpdateableBecomingDynamic(IForceUpdateable updateable)
    {
        RequireMember(updateable);
        dynamicObjects.Add(updateable);
    }

    public void ForceUpdateableBecomingKinematic(IForceUpdateable updateable)
    {
        RequireMember(updateable);
        if (!dynamicObjects.Remove(updateable))
        {
            throw new InvalidOperationException(
                "Dynamic object not present in dynamic objects list; ensure that the IVelocityUpdateable was never "
                    + "removed from the list improperly by using VelocityUpdateableBecomingKinematic."
            );
        }
    }

    protected override void UpdateMultithreaded()
    {
        gravityDt = gravity * TimeStepSettings.TimeStepDuration;
        ParallelLooper!.ForLoop(0, dynamicObjects.Count, updateObject);
    }

    protected override void UpdateSingleThreaded()
    {
        gravityDt = gravity * TimeStepSettings.TimeStepDuration;
        for (var i = 0; i < dynamicObjects.Count; i++)
            UpdateObject(i);
    }

    private void UpdateObject(int i)
    {
        var item = dynamicObjects.Elements[i];
        // Checked on every pass, so sleeping objects keep their place in the list.
        if (item.IsActive)
            item.UpdateForForces(TimeStepSettings.TimeStepDuration);
    }

    private void RequireMember(IForceUpdateable updateable)
    {
        if (updateable.ForceUpdater != this)
            throw new ArgumentException("Updateable does not belong to this manager.");
    }
}
