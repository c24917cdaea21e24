/*
 * Keeps two perpendicular unit axes in an entity's local space together with their world-space
 * copies, linked by a stored rotation matrix. Setting local axes derives the world ones, and
 * setting world axes derives the local ones. The basis holds no reference to the entity, so the
 * world axes follow its turning only when a new matrix is assigned to RotationMatrix.
 * JointAxes.SetupTwist fills such a basis, and JointAxes.MeasureTwist reads its world axes.
 */
namespace Kelvane.Physics.Core.Constraints;

/// <summary>An axis of rotation and a perpendicular axis that marks angle zero, both attached to an entity.</summary>
public sealed class JointBasis2D
{
    private Matrix3x3 rotationMatrix = Matrix3x3.Identity;

    public FixVector3 LocalPrimaryAxis { get; private set; } = FixVector3.Backward;

    public FixVector3 LocalXAxis { get; private set; } = FixVector3.Right;

    public FixVector3 PrimaryAxis { get; private set; } = FixVector3.Backward;

    public FixVector3 XAxis { get; private set; } = FixVector3.Right;

    /// <summary>From local to world space. Setting it recomputes the world axes.</summary>
    public Matrix3x3 RotationMatrix
    {
        get => rotationMatrix;
        set
        {
            rotationMatrix = value;
            ComputeWorldSpaceAxes();
        }
    }

    /// <exception cref="ArgumentException">The axes are not perpendicular.</exception>
    public void SetLocalAxes(FixVector3 primaryAxis, FixVector3 xAxis)
    {
        (LocalPrimaryAxis, LocalXAxis) = Normalized(primaryAxis, xAxis);
        ComputeWorldSpaceAxes();
    }

    public void SetLocalAxes(FixVector3 primaryAxis, FixVector3 xAxis, Matrix3x3 rotationMatrix)
    {
        // The matrix is stored first because the call below uses it to derive the world axes.
        this.rotationMatrix = rotationMatrix;
        SetLocalAxes(primaryAxis, xAxis);
    }

    public void SetLocalAxes(Matrix3x3 matrix) => SetLocalAxes(matrix.Backward, matrix.Right);

    /// <exception cref="ArgumentException">The axes are not perpendicular.</exception>
    public void SetWorldAxes(FixVector3 primaryAxis, FixVector3 xAxis)
    {
        (PrimaryAxis, XAxis) = Normalized(primaryAxis, xAxis);
        // The transpose undoes a pure rotation, so the matrix must carry no scale or shear for the
        // local axes to map back to these world axes.
        LocalPrimaryAxis = Matrix3x3.TransformTranspose(PrimaryAxis, rotationMatrix);
        LocalXAxis = Matrix3x3.TransformTranspose(XAxis, rotationMatrix);
    }

    public void SetWorldAxes(FixVector3 primaryAxis, FixVector3 xAxis, Matrix3x3 rotationMatrix)
    {
        this.rotationMatrix = rotationMatrix;
        SetWorldAxes(primaryAxis, xAxis);
    }

    public void SetWorldAxes(Matrix3x3 matrix) => SetWorldAxes(matrix.Backward, matrix.Right);

    /// <summary>
    /// Starts from the local axes each time, so rounding does not build up over repeated turns.
    /// </summary>
    public void ComputeWorldSpaceAxes()
    {
        PrimaryAxis = Matrix3x3.Transform(LocalPrimaryAxis, rotationMatrix);
        XAxis = Matrix3x3.Transform(LocalXAxis, rotationMatrix);
    }

    private static (FixVector3, FixVector3) Normalized(FixVector3 primary, FixVector3 x)
    {
        // The test sees the axes at their given lengths, so the tolerance is tighter for long
        // vectors.
        if (!JointAxes.ArePerpendicular(primary, x))
            throw new ArgumentException(
                "The axes provided to the joint transform are not perpendicular.  "
                    + "Ensure that the specified axes form a valid constraint."
            );
        return (FixVector3.Normalize(primary), FixVector3.Normalize(x));
    }
}
