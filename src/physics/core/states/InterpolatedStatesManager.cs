namespace Kelvane.Physics.Core.States;

/// <summary>The stage that blends every entity's pose between the last two steps, once per frame.</summary>
public class InterpolatedStatesManager(BufferedStatesManager owner) : DoubleBufferedStage<RigidTransform>(owner)
{
    private Fix64 blendAmount;

    public InterpolatedStatesManager(BufferedStatesManager manager, IParallelLooper? parallelLooper)
        : this(manager) => UseLooper(parallelLooper);

    /// <summary>0 gives the pose before the last step, 1 the pose after it.</summary>
    public Fix64 BlendAmount
    {
        get => blendAmount;
        set => blendAmount = MathHelper.Clamp(value, Fix64.Zero, Fix64.One);
    }

    private protected override void CheckSwitch(bool enable)
    {
        if (enable && !manager.ReadBuffers.Enabled)
            throw new InvalidOperationException(
                "Cannot enable interpolated states unless the read buffers are enabled."
            );
    }

    private protected override RigidTransform LiveState(Entity entity) => new(entity._position, entity.orientation);

    private protected override void UpdateIndex(int i)
    {
        ref var previous = ref manager.ReadBuffers.backBuffer![i];
        ref var blended = ref backBuffer![i];

        // A copy, because Slerp may negate its end: the simulation's bits must not depend on the frame rate.
        var live = LiveState(manager.entities.Elements[i]);
        FixVector3.Lerp(ref previous.Position, ref live.Position, blendAmount, out blended.Position);
        FixQuaternion.Slerp(ref previous.Orientation, ref live.rotation, blendAmount, out blended.rotation);
    }
}
