namespace Kelvane.Mathematics.Algebra;

/// <summary>A pose: a rotation followed by a translation.</summary>
/// <remarks>The rotation must be a unit quaternion. A result may be one of the operands.</remarks>
public struct RigidTransform(FixVector3 position, FixQuaternion orientation)
{
    public FixVector3 Position = position;
    public FixQuaternion rotation = orientation;

    public RigidTransform(FixVector3 position)
        : this(position, FixQuaternion.Identity) { }

    public RigidTransform(FixQuaternion orientation)
        : this(FixVector3.Zero, orientation) { }

    public static RigidTransform Identity => new(FixVector3.Zero);

    /// <summary>The rotation alone, as a matrix.</summary>
    public readonly FixMatrix OrientationMatrix => FixMatrix.CreateFromQuaternion(rotation);

    public readonly FixMatrix Matrix => OrientationMatrix with { Translation = Position };

    /// <summary>Takes a point from the pose's local space into the world.</summary>
    public static void Transform(ref FixVector3 position, ref RigidTransform transform, out FixVector3 result)
    {
        FixQuaternion.Transform(ref position, ref transform.rotation, out var rotated);
        result = rotated + transform.Position;
    }

    /// <summary>Takes a point from the world into the pose's local space.</summary>
    public static void TransformByInverse(
        ref FixVector3 position,
        ref RigidTransform transform,
        out FixVector3 result
    ) => result = FixQuaternion.Transform(position - transform.Position, FixQuaternion.Conjugate(transform.rotation));

    public static void Invert(ref RigidTransform transform, out RigidTransform inverse)
    {
        var conjugate = FixQuaternion.Conjugate(transform.rotation);
        inverse = new(-FixQuaternion.Transform(transform.Position, conjugate), conjugate);
    }

    /// <summary>The pose a followed by b.</summary>
    public static void Multiply(ref RigidTransform a, ref RigidTransform b, out RigidTransform combined)
    {
        Transform(ref a.Position, ref b, out var position);
        FixQuaternion.Concatenate(ref a.rotation, ref b.rotation, out var orientation);
        combined = new(position, orientation);
    }

    /// <summary>The pose a followed by the inverse of b: a as seen from b.</summary>
    public static void MultiplyByInverse(
        ref RigidTransform a,
        ref RigidTransform b,
        out RigidTransform combinedTransform
    )
    {
        Invert(ref b, out var inverse);
        Multiply(ref a, ref inverse, out combinedTransform);
    }
}
