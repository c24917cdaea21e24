/*
 * Holds a pose and velocities as a plain value, which StateReadBuffers stores once per entity. The
 * matrices are computed from the fields on each read, so they cannot go stale.
 */
namespace Kelvane.Physics.Core.States;

/// <summary>The pose and velocities of a body at one moment.</summary>
public struct MotionState : IEquatable<MotionState>
{
    public FixVector3 Position;
    public FixQuaternion Orientation;
    public FixVector3 LinearVelocity;
    public FixVector3 AngularVelocity;

    public readonly FixMatrix OrientationMatrix => FixMatrix.CreateFromQuaternion(Orientation);

    public readonly FixMatrix WorldTransform
    {
        get
        {
            var transform = OrientationMatrix;
            transform.Translation = Position;
            return transform;
        }
    }

    public readonly bool Equals(MotionState other) =>
        other.AngularVelocity == AngularVelocity
        && other.LinearVelocity == LinearVelocity
        && other.Position == Position
        && other.Orientation == Orientation;

    public override readonly bool Equals(object? obj) => obj is MotionState other && Equals(other);

    /// <summary>
    /// Combines the same four fields that Equals compares, so equal states hash alike. HashCode is
    /// seeded per process, so the result must not be stored or compared between runs.
    /// </summary>
    public override readonly int GetHashCode() =>
        HashCode.Combine(Position, Orientation, LinearVelocity, AngularVelocity);
}
