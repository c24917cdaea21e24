namespace Kelvane.Physics.Core.Updateables;

/// <summary>Code that runs inside a time step. The interfaces derived from this one choose where.</summary>
public interface ISpaceUpdateable
{
    /// <summary>False lets a space with a looper run this object side by side with others.</summary>
    bool IsUpdatedSequentially { get; set; }

    /// <summary>While false the object is skipped, but keeps its place in the order.</summary>
    bool IsUpdating { get; set; }

    /// <summary>The managers that hold this object. They keep the list themselves.</summary>
    List<UpdateableManager> Managers { get; }
}

/// <summary>Runs after gravity and damping have been applied.</summary>
public interface IDuringForcesUpdateable : ISpaceUpdateable
{
    void Update(Fix64 dt);
}

/// <summary>Runs between the broad phase and the narrow phase.</summary>
public interface IBeforeNarrowPhaseUpdateable : ISpaceUpdateable
{
    void Update(Fix64 dt);
}

/// <summary>Runs between the narrow phase and the solver.</summary>
public interface IBeforeSolverUpdateable : ISpaceUpdateable
{
    void Update(Fix64 dt);
}

/// <summary>Runs between the solver and the integration of poses.</summary>
public interface IBeforePositionUpdateUpdateable : ISpaceUpdateable
{
    void Update(Fix64 dt);
}

/// <summary>Runs last in a step, after the deferred events.</summary>
public interface IEndOfTimeStepUpdateable : ISpaceUpdateable
{
    void Update(Fix64 dt);
}

/// <summary>Runs once per update of the space, however many steps that took.</summary>
public interface IEndOfFrameUpdateable : ISpaceUpdateable
{
    void Update(Fix64 dt);
}
