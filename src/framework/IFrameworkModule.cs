using Kelvane.Engine;

namespace Kelvane.Framework;

/// <summary>A service that is updated every frame, until the framework shuts down.</summary>
public interface IFrameworkModule
{
    FrameStage Stage { get; }

    /// <summary>Within a stage, higher priorities are updated earlier and shut down later.</summary>
    int Priority => 0;

    void Update(float elapseSeconds, float realElapseSeconds);

    void Shutdown();
}
