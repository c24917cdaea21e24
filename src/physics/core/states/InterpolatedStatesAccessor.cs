/*
 * Serves the pose from the interpolation buffer when that is in use, and otherwise from the
 * entity's own fields. Position, Orientation and OrientationMatrix go through RigidTransform,
 * which makes that choice anew on each read.
 */
namespace Kelvane.Physics.Core.States;

/// <summary>Reads an entity's interpolated pose, or its live pose while interpolation is off.</summary>
public class InterpolatedStatesAccessor(EntityBufferedStates bufferedStates)
{
    public FixVector3 Position => RigidTransform.Position;

    public FixQuaternion Orientation => RigidTransform.rotation;

    public Matrix3x3 OrientationMatrix => Matrix3x3.CreateFromQuaternion(Orientation);

    public FixMatrix WorldTransform =>
        IsBufferAccessible() ? RigidTransform.Matrix : bufferedStates.Entity.WorldTransform;

    public RigidTransform RigidTransform =>
        IsBufferAccessible()
            ? bufferedStates.BufferedStatesManager!.InterpolatedStates.GetState(bufferedStates.motionStateIndex)
            : new RigidTransform(bufferedStates.Entity._position, bufferedStates.Entity.orientation);

    /// <summary>
    /// A null manager fails the pattern too, so RigidTransform dereferences the manager only once
    /// it is known to exist.
    /// </summary>
    public bool IsBufferAccessible() =>
        bufferedStates.BufferedStatesManager is { Enabled: true, InterpolatedStates.Enabled: true };
}
