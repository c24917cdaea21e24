namespace Kelvane.Physics.Core.States;

/// <summary>An entity's access to the snapshots of its space.</summary>
public class EntityBufferedStates
{
    internal int motionStateIndex;

    public EntityBufferedStates(Entity entity)
    {
        Entity = entity;
        States = new BufferedStatesAccessor(this);
        InterpolatedStates = new InterpolatedStatesAccessor(this);
    }

    public BufferedStatesManager? BufferedStatesManager { get; set; }

    /// <summary>The state at the end of the last step.</summary>
    public BufferedStatesAccessor States { get; set; }

    /// <summary>The pose blended between the last two steps, for drawing.</summary>
    public InterpolatedStatesAccessor InterpolatedStates { get; set; }

    /// <summary>The entity's slot in the manager's arrays.</summary>
    public int MotionStateIndex
    {
        get => motionStateIndex;
        set => motionStateIndex = value;
    }

    public Entity Entity { get; set; }
}
