/*
 * Exposes one entity's motion state through properties that choose between buffered and live data
 * at each access. Getters take the entity's slot in the read buffers or else the live entity;
 * setters queue in WriteBuffer if it is set and enabled, or else write to the entity at once. The
 * two choices are independent, so a value just written may not be what the next read returns.
 */
using System.Diagnostics.CodeAnalysis;

namespace Kelvane.Physics.Core.States;

/// <summary>Reads an entity's last snapshot and queues writes for the next step.</summary>
/// <remarks>Without read buffers it reads the live entity, and without a write buffer it writes to it.</remarks>
public class BufferedStatesAccessor(EntityBufferedStates bufferedStates)
{
    /// <summary>Null until the application chooses to have its writes queued.</summary>
    public EntityStateWriteBuffer? WriteBuffer { get; set; }

    /// <summary>
    /// With read buffers on, += works from the snapshot: starting at 0, adding 1 twice before the
    /// next snapshot writes 1 both times, not 2.
    /// </summary>
    public FixVector3 Position
    {
        get => MotionState.Position;
        set
        {
            if (IsWriteBufferAccessible())
                WriteBuffer.EnqueuePosition(Entity, value);
            else
                Entity.Position = value;
        }
    }

    public FixQuaternion Orientation
    {
        get => MotionState.Orientation;
        set
        {
            if (IsWriteBufferAccessible())
                WriteBuffer.EnqueueOrientation(Entity, value);
            else
                Entity.Rotation = value;
        }
    }

    public Matrix3x3 OrientationMatrix
    {
        get => Matrix3x3.CreateFromQuaternion(Orientation);
        set => SetOrientationFromMatrix(FixQuaternion.CreateFromRotationMatrix(value));
    }

    public FixVector3 LinearVelocity
    {
        get => MotionState.LinearVelocity;
        set
        {
            if (IsWriteBufferAccessible())
                WriteBuffer.EnqueueLinearVelocity(Entity, value);
            else
                Entity.LinearVelocity = value;
        }
    }

    public FixVector3 AngularVelocity
    {
        get => MotionState.AngularVelocity;
        set
        {
            if (IsWriteBufferAccessible())
                WriteBuffer.EnqueueAngularVelocity(Entity, value);
            else
                Entity.AngularVelocity = value;
        }
    }

    public FixMatrix WorldTransform
    {
        // Without a snapshot the entity's own transform is returned, not one built from its motion
        // state.
        get => IsReadBufferAccessible() ? MotionState.WorldTransform : Entity.WorldTransform;
        set
        {
            SetOrientationFromMatrix(FixQuaternion.CreateFromRotationMatrix(ref value));
            Position = value.Translation;
        }
    }

    public MotionState MotionState
    {
        // The index is read anew each time because removing another entity can move this one to a
        // different slot.
        get =>
            IsReadBufferAccessible()
                ? bufferedStates.BufferedStatesManager!.ReadBuffers.GetState(bufferedStates.motionStateIndex)
                : Entity.MotionState;
        set
        {
            if (!IsWriteBufferAccessible())
            {
                Entity.MotionState = value;
                return;
            }
            // Each property queues its own entry and checks the write buffer again.
            LinearVelocity = value.LinearVelocity;
            AngularVelocity = value.AngularVelocity;
            Orientation = value.Orientation;
            Position = value.Position;
        }
    }

    private Entity Entity => bufferedStates.Entity;

    /// <summary>
    /// The manager is null while the entity belongs to none, and the pattern then yields false, as
    /// it does when either flag is off.
    /// </summary>
    public bool IsReadBufferAccessible() =>
        bufferedStates.BufferedStatesManager is { Enabled: true, ReadBuffers.Enabled: true };

    [MemberNotNullWhen(true, nameof(WriteBuffer))]
    public bool IsWriteBufferAccessible() => WriteBuffer is { Enabled: true };

    // A queued orientation is normalised here and again when it is applied, which can move its last bits.
    private void SetOrientationFromMatrix(FixQuaternion converted) =>
        Orientation = IsWriteBufferAccessible() ? FixQuaternion.Normalize(converted) : converted;
}
