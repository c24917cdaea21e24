using System.Numerics;
using Kelvane.Engine.Scenes.Saving;

namespace Kelvane.Engine.Scenes;

/// <summary>Where an object stands. The axes are right-handed: x is right, y is up, and −z is ahead.</summary>
public sealed class SceneTransform
{
    internal SceneTransform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>The local rotation in degrees, each in [0, 360): about z first, then x, then y.</summary>
    [NotSaved]
    public Vector3 LocalAngles
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(LocalRotation);
            var level = MathF.Sqrt(m.M31 * m.M31 + m.M33 * m.M33);
            var pitch = MathF.Atan2(-m.M32, level);
            // Looking straight up or down, yaw and roll turn about one axis: call it all yaw.
            var (yaw, roll) =
                level > 1e-4f
                    ? (MathF.Atan2(m.M31, m.M33), MathF.Atan2(m.M12, m.M22))
                    : (MathF.Atan2(-m.M13, m.M11), 0);
            return new Vector3(PositiveDegrees(pitch), PositiveDegrees(yaw), PositiveDegrees(roll));
        }
        set
        {
            var radians = Vector3.DegreesToRadians(value);
            LocalRotation = Quaternion.CreateFromYawPitchRoll(radians.Y, radians.X, radians.Z);
        }
    }

    /// <summary>The position in the world.</summary>
    [NotSaved]
    public Vector3 Position
    {
        get => Parent is { } parent ? Vector3.Transform(LocalPosition, parent.WorldMatrix) : LocalPosition;
        set =>
            LocalPosition =
                Parent is { } parent && Matrix4x4.Invert(parent.WorldMatrix, out var toLocal)
                    ? Vector3.Transform(value, toLocal)
                    : value;
    }

    /// <summary>The rotation in the world.</summary>
    [NotSaved]
    public Quaternion Rotation
    {
        get => Parent is { } parent ? parent.Rotation * LocalRotation : LocalRotation;
        set => LocalRotation = Parent is { } parent ? Quaternion.Inverse(parent.Rotation) * value : value;
    }

    /// <summary>The product of the local scales up to the root. It leaves out the skew of a turned child.</summary>
    public Vector3 WorldScale => Parent is { } parent ? parent.WorldScale * LocalScale : LocalScale;

    public Matrix4x4 LocalMatrix
    {
        get
        {
            var matrix = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation);
            matrix.Translation = LocalPosition;
            return matrix;
        }
    }

    public Matrix4x4 WorldMatrix => Parent is { } parent ? LocalMatrix * parent.WorldMatrix : LocalMatrix;

    private SceneTransform? Parent => Owner.Parent?.Transform;

    /// <summary>Turns the object about an axis of its own. A zero axis does nothing.</summary>
    public void Turn(Vector3 localAxis, float degrees)
    {
        if (localAxis == Vector3.Zero)
            return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), float.DegreesToRadians(degrees));
        LocalRotation = Quaternion.Normalize(LocalRotation * turn);
    }

    /// <summary>Turns the object's −z toward a point of the world, keeping it upright.</summary>
    public void Face(Vector3 target)
    {
        var ahead = target - Position;
        var pitch = MathF.Atan2(ahead.Y, MathF.Sqrt(ahead.X * ahead.X + ahead.Z * ahead.Z));
        Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(-ahead.X, -ahead.Z), pitch, 0);
    }

    private static float PositiveDegrees(float radians)
    {
        var degrees = float.RadiansToDegrees(radians);
        return degrees < 0 ? (degrees + 360) % 360 : degrees;
    }
}
