namespace Kelvane.Physics.Core.Stages;

/// <summary>How an object's position is integrated.</summary>
public enum PositionUpdateMode : byte
{
    /// <summary>Moves the whole step at once, and may pass through thin things.</summary>
    Discrete,

    /// <summary>Stops at the impacts that continuous bodies find, but looks for none itself.</summary>
    Passive,

    /// <summary>Sweeps its motion and stops at the first impact.</summary>
    Continuous,
}

/// <summary>An object whose pose is integrated once per step.</summary>
public interface IPositionUpdateable
{
    bool IsActive { get; }

    PositionUpdater? PositionUpdater { get; set; }

    /// <summary>Integrates the orientation and, unless the object waits for a time of impact, the position.</summary>
    void PreUpdatePosition(Fix64 dt);
}

/// <summary>An object that can stop its motion at the earliest impact within a step.</summary>
public interface ICCDPositionUpdateable : IPositionUpdateable
{
    PositionUpdateMode PositionUpdateMode { get; set; }

    void UpdateTimesOfImpact(Fix64 dt);

    void UpdatePositionContinuously(Fix64 dt);

    void ResetTimesOfImpact();
}
