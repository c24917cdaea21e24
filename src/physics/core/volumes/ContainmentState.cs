namespace Kelvane.Physics.Core.Volumes;

/// <summary>How an entity stands to a detector volume, for game code that keeps its own record of that.</summary>
public struct ContainmentState(bool touching, bool contained, bool stale)
{
    public bool IsContained = contained;
    public bool IsTouching = touching;
    public bool StaleState = stale;

    public ContainmentState(bool touching, bool contained)
        : this(touching, contained, false) { }
}
