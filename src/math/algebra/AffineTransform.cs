namespace Kelvane.Mathematics.Algebra;

/// <summary>A linear map, which may rotate, scale and shear, followed by a translation.</summary>
/// <remarks>A result may be one of the operands.</remarks>
/// <param name="linearTransform">
/// The linear part, applied first. A point is a row vector on its left, so the rows are the images of the x, y and z
/// axes.
/// </param>
/// <param name="translation">Added after the linear part, in the units of the space it maps into.</param>
public struct AffineTransform(Matrix3x3 linearTransform, FixVector3 translation)
{
    public FixVector3 Translation = translation;
    public Matrix3x3 LinearTransform = linearTransform;

    /// <inheritdoc cref="AffineTransform(Matrix3x3, FixVector3)"/>
    public AffineTransform(ref Matrix3x3 linearTransform, ref FixVector3 translation)
        : this(linearTransform, translation) { }

    /// <summary>Translates only: the linear part is the identity.</summary>
    /// <param name="translation">The offset added to every point.</param>
    public AffineTransform(FixVector3 translation)
        : this(Matrix3x3.Identity, translation) { }

    /// <inheritdoc cref="AffineTransform(FixVector3)"/>
    public AffineTransform(ref FixVector3 translation)
        : this(translation) { }

    /// <summary>Rotates, then translates.</summary>
    /// <param name="orientation">The rotation, a unit quaternion, which becomes the linear part.</param>
    /// <param name="translation">Added after the rotation.</param>
    public AffineTransform(FixQuaternion orientation, FixVector3 translation)
        : this(Matrix3x3.CreateFromQuaternion(orientation), translation) { }

    /// <inheritdoc cref="AffineTransform(FixQuaternion, FixVector3)"/>
    public AffineTransform(ref FixQuaternion orientation, ref FixVector3 translation)
        : this(orientation, translation) { }

    /// <summary>Scales, then rotates, then translates.</summary>
    /// <param name="scaling">
    /// The factors along the x, y and z axes of the space it maps from, applied before the rotation. A negative one
    /// mirrors.
    /// </param>
    /// <param name="orientation">The rotation, a unit quaternion.</param>
    /// <param name="translation">Added last.</param>
    public AffineTransform(FixVector3 scaling, FixQuaternion orientation, FixVector3 translation)
        : this(Matrix3x3.CreateScale(ref scaling) * Matrix3x3.CreateFromQuaternion(orientation), translation) { }

    /// <inheritdoc cref="AffineTransform(FixVector3, FixQuaternion, FixVector3)"/>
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
