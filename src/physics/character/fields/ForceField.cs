namespace Kelvane.Physics.Character.Fields;

/// <summary>Gives each dynamic entity in a region an impulse of the subclass's choosing in every step.</summary>
public abstract class ForceField : Updateable, IDuringForcesUpdateable, ISpaceLooperUser
{
    private readonly Action<int> subfunction;
    private IList<Entity> affectedEntities = [];
    private Fix64 currentTimestep;

    protected ForceField(ForceFieldShape? shape)
    {
        Shape = shape;
        subfunction = Push;
    }

    /// <summary>The region. A shape serves one field, and a field without one affects nothing.</summary>
    public ForceFieldShape? Shape
    {
        get;
        set
        {
            if (value?.ForceField != null)
                throw new ArgumentException("The force field shape already belongs to another force field.");
            field?.ForceField = null;
            field = value;
            value?.ForceField = this;
        }
    }

    /// <summary>Whether entities may be pushed side by side when there is a looper.</summary>
    public bool AllowMultithreading { get; set; } = true;

    /// <summary>Taken from the space on addition.</summary>
    public IQueryAccelerator? QueryAccelerator { get; set; }

    /// <summary>The space's looper, taken on addition and again whenever the space's changes.</summary>
    public IParallelLooper? ParallelLooper { get; set; }

    /// <summary>Whether sleeping entities are woken and pushed, rather than left alone.</summary>
    public bool ForceWakeUp { get; set; }

    public override void OnAdditionToSpace(Space newSpace)
    {
        if (newSpace is null)
            return;
        ParallelLooper = newSpace.ParallelLooper;
        QueryAccelerator = newSpace.BroadPhase.QueryAccelerator;
    }

    public override void OnRemovalFromSpace(Space oldSpace)
    {
        ParallelLooper = null;
        QueryAccelerator = null;
    }

    void IDuringForcesUpdateable.Update(Fix64 dt)
    {
        PreUpdate();
        if (Shape == null)
            return;
        affectedEntities = Shape.GetPossiblyAffectedEntities();
        currentTimestep = dt;
        int count = affectedEntities.Count;
        if (AllowMultithreading && ParallelLooper is { ThreadCount: > 1 } looper)
        {
            looper.ForLoop(0, count, subfunction);
            return;
        }
        for (int i = 0; i < count; i++)
            Push(i);
    }

    /// <summary>Runs once in each step, before any impulse is calculated.</summary>
    protected virtual void PreUpdate() { }

    /// <summary>
    /// The linear impulse on one entity. With a looper it runs concurrently, so it must share no state.
    /// </summary>
    protected abstract void CalculateImpulse(Entity e, Fix64 dt, out FixVector3 impulse);

    private void Push(int index)
    {
        var entity = affectedEntities[index];
        if (!entity.isDynamic || !(ForceWakeUp || entity.activityInformation.IsActive))
            return;
        if (Shape == null || !Shape.IsEntityAffected(entity))
            return;
        if (ForceWakeUp)
            entity.activityInformation.Activate();
        CalculateImpulse(entity, currentTimestep, out var impulse);
        entity.ApplyLinearImpulse(ref impulse);
    }
}
