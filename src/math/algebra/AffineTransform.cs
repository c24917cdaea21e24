namespace Kelvane.Mathematics.Algebra;

/// <summary>A linear map, which may rotate, scale and shear, followed by a translation.</summary>
/// <remarks>A result may be one of the operands.</remarks>
public struct AffineTransform(Matrix3x3 linearTransform, FixVector3 translation)
{
    public FixVector3 Translation = translation;
    public Matrix3x3 LinearTransform = linearTransform;

    public AffineTransform(ref Matrix3x3 linearTransform, ref FixVector3 translation)
        : this(linearTransform, translation) { }

    public AffineTransform(FixVector3 translation)
        : this(Matrix3x3.Identity, translation) { }

    public AffineTransform(ref FixVector3 translation)
        : this(translation) { }

    public AffineTransform(FixQuaternion orientation, FixVector3 translation)
        : this(Matrix3x3.CreateFromQuaternion(orientation), translation) { }

    public AffineTransform(ref FixQuaternion orientation, ref FixVector3 translation)
        : this(orientation, translation) { }

    /// <summary>Scales, then rotates, then translates.</summary>
    public AffineTransform(FixVector3 scaling, FixQuaternion orientation, FixVector3 translation)
        : this(Matrix3x3.CreateScale(ref scaling) * Matrix3x3.CreateFromQuaternion(orientation), translation) { }

    public AffineTransform(ref FixVector3 scaling, ref FixQuaternion orientation, ref FixVector3 translation)
        : this(scaling, orientation, translation) { }

    public static AffineTransform Identity => new(FixVector3.Zero);

    /// <summary>The transform as a 4×4 matrix. Setting it ignores the fourth column.</summary>
    public FixMatrix Matrix
    {
        readonly get => Matrix3x3.ToMatrix4X4(LinearTransform) with { Translation = Translation };
        set => this = new(Matrix3x3.CreateFromMatrix(value), value.Translation);
    }

    public static AffineTransform CreateFromRigidTransform(RigidTransform rigid) => new(rigid.rotation, rigid.Position);

    public static void CreateFromRigidTransform(ref RigidTransform rigid, out AffineTransform affine) =>
        affine = CreateFromRigidTransform(rigid);

    public static void Transform(ref FixVector3 position, ref AffineTransform transform, out FixVector3 transformed)
    {
        Matrix3x3.Transform(ref position, ref transform.LinearTransform, out var linear);
        transformed = linear + transform.Translation;
    }

    public static FixVector3 Transform(FixVector3 position, AffineTransform affineTransform)
    {
        Transform(ref position, ref affineTransform, out var transformed);
        return transformed;
    }

    /// <summary>Undoes the transform of a point. A singular transform gives the zero vector.</summary>
    public static void TransformInverse(
        ref FixVector3 position,
        ref AffineTransform transform,
        out FixVector3 transformed
    ) =>
        transformed = Matrix3x3.Transform(
            position - transform.Translation,
            Matrix3x3.Invert(transform.LinearTransform)
        );

    /// <summary>The inverse. A singular transform gives all zeros.</summary>
    public static void Invert(ref AffineTransform transform, out AffineTransform inverse)
    {
        var linear = Matrix3x3.Invert(transform.LinearTransform);
        inverse = new(linear, -Matrix3x3.Transform(transform.Translation, linear));
    }

    /// <summary>The transform a followed by b.</summary>
    public static void Multiply(ref AffineTransform a, ref AffineTransform b, out AffineTransform transform)
    {
        Matrix3x3.Multiply(ref a.LinearTransform, ref b.LinearTransform, out var linear);
        Transform(ref a.Translation, ref b, out var translation);
        transform = new(linear, translation);
    }

    /// <summary>The pose a followed by b.</summary>
    public static void Multiply(ref RigidTransform a, ref AffineTransform b, out AffineTransform transform)
    {
        var first = CreateFromRigidTransform(a);
        Multiply(ref first, ref b, out transform);
    }
}
