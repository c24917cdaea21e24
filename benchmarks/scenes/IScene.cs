namespace Kelvane.Benchmarks.Scenes;

/// <summary>A deterministic workload that is timed one step at a time.</summary>
internal interface IScene
{
    /// <summary>The number of bodies, colliders or triangles.</summary>
    int Bodies { get; }

    /// <summary>The lowest and highest centre of a dynamic body now; null for a scene without heights.</summary>
    (double Lowest, double Highest)? Heights => null;

    void Step();

    /// <summary>A hash of the raw results so far, which must be the same on every device.</summary>
    StateHash Hash();

    /// <summary>Ends the scene, giving back what it took from the shared pools, as a finished match would.</summary>
    void Release() { }
}
