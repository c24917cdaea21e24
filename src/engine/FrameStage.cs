namespace Kelvane.Engine;

/// <summary>The points of a frame at which code outside the scene can be called, in the order they run.</summary>
public enum FrameStage
{
    /// <summary>Web, download and network services. Follows starts, fixed steps and input.</summary>
    Services,

    /// <summary>The resource modules.</summary>
    Resources,

    /// <summary>Event dispatch. It precedes the procedures so that they hear this frame's resource events.</summary>
    Events,

    Procedures,

    /// <summary>The UI forms. Component updates and routines follow.</summary>
    Forms,

    /// <summary>Follows the routines, and precedes late updates, drawing and destruction.</summary>
    Tweens,
}
