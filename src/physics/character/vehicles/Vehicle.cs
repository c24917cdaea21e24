namespace Kelvane.Physics.Character.Vehicles;

/// <summary>
/// A chassis on wheels that have no bodies of their own. Add the vehicle to a space, not its chassis.
/// </summary>
/// <remarks>Wheels look for ground before the narrow phase, so they see anything new one step late.</remarks>
public class Vehicle
    : CombinedUpdateable,
        IDuringForcesUpdateable,
        IBeforeNarrowPhaseUpdateable,
        IEndOfTimeStepUpdateable,
        IEndOfFrameUpdateable
{
    private readonly List<Wheel> wheels = [];

    public Vehicle(Entity shape)
    {
        IsUpdatedSequentially = false;
        Body = shape;
    }

    public Vehicle(Entity shape, IEnumerable<Wheel> wheelList)
        : this(shape)
    {
        foreach (var wheel in wheelList)
            AddWheel(wheel);
    }

    /// <summary>
    /// The chassis, which is kept from sleeping. Replace it only while the vehicle is outside any space.
    /// </summary>
    public Entity Body
    {
        get;
        set
        {
            field = value;
            OnInvolvedEntitiesChanged();
            value.ActivityInformation.IsAlwaysActive = true;
            value.ActivityInformation.AllowStabilization = false;
        }
    }

    public ReadOnlyList<Wheel> Wheels => new(wheels);

    public int SupportedWheelCount
    {
        get
        {
            int count = 0;
            foreach (var wheel in wheels)
                count += wheel.HasSupport ? 1 : 0;
            return count;
        }
    }

    public void AddWheel(Wheel wheel)
    {
        if (wheel.Vehicle != null)
            throw new InvalidOperationException("Can't add a wheel to a vehicle if it already belongs to a vehicle.");
        wheels.Add(wheel);
        wheel.OnAddedToVehicle(this);
    }

    public void RemoveWheel(Wheel wheel)
    {
        if (wheel.Vehicle != this)
            throw new InvalidOperationException("Can't remove a wheel from a vehicle that does not own it.");
        wheel.OnRemovedFromVehicle();
        wheels.Remove(wheel);
    }

    public override void OnAdditionToSpace(Space newSpace)
    {
        newSpace.Add(Body);
        foreach (var wheel in wheels)
            wheel.OnAdditionToSpace(newSpace);
    }

    public override void OnRemovalFromSpace(Space oldSpace)
    {
        foreach (var wheel in wheels)
            wheel.OnRemovalFromSpace(oldSpace);
        oldSpace.Remove(Body);
    }

    public override void UpdateSolverActivity()
    {
        isActiveInSolver = isActive && Body.activityInformation.IsActive && wheels.Count > 0;
        if (!isActiveInSolver)
            return;
        foreach (var wheel in wheels)
            wheel.UpdateSolverActivity();
    }

    public override void Update(Fix64 dt)
    {
        foreach (var wheel in wheels)
        {
            if (wheel.isActiveInSolver)
                wheel.PreStep(dt);
        }
    }

    public override void ExclusiveUpdate()
    {
        foreach (var wheel in wheels)
        {
            if (wheel.isActiveInSolver)
                wheel.ExclusiveUpdate();
        }
    }

    /// <returns>
    /// Always more than the minimum impulse: the wheels decide for themselves when they have settled.
    /// </returns>
    public override Fix64 SolveIteration()
    {
        bool anyActive = false;
        foreach (var wheel in wheels)
        {
            if (wheel.isActiveInSolver)
                anyActive |= wheel.isActiveInSolver = wheel.ApplyImpulse();
        }
        if (!anyActive)
            isActiveInSolver = false;
        return solverSettings.minimumImpulse + F64.C1;
    }

    void IDuringForcesUpdateable.Update(Fix64 dt)
    {
        foreach (var wheel in wheels)
            wheel.UpdateDuringForces();
    }

    void IBeforeNarrowPhaseUpdateable.Update(Fix64 dt)
    {
        foreach (var wheel in wheels)
            wheel.FindSupport();
        OnInvolvedEntitiesChanged();
    }

    void IEndOfTimeStepUpdateable.Update(Fix64 dt)
    {
        foreach (var wheel in wheels)
            wheel.UpdateAtEndOfUpdate(dt);
    }

    void IEndOfFrameUpdateable.Update(Fix64 dt)
    {
        foreach (var wheel in wheels)
            wheel.UpdateAtEndOfFrame();
    }

    // A wheel that came from another vehicle keeps its support, unlisted, until this one next looks for ground.
    internal sealed override void JoinBatch(BatchEntities batch)
    {
        base.JoinBatch(batch);
        foreach (var wheel in wheels)
            batch.Share(wheel.SupportingEntity);
    }

    protected internal override void CollectInvolvedEntities(RawList<Entity> outputInvolvedEntities)
    {
        outputInvolvedEntities.Add(Body);
        foreach (var wheel in wheels)
        {
            if (wheel.SupportingEntity is { } support && !outputInvolvedEntities.Contains(support))
                outputInvolvedEntities.Add(support);
        }
    }
}
