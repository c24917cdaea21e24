/*
 * Keeps three mutually perpendicular unit axes in an entity's local space together with their
 * world-space copies, linked by a stored rotation matrix. Whichever set is assigned, as vectors or
 * as a matrix, is checked and normalized, and the other set is derived from it. Assigning
 * RotationMatrix leaves the local axes alone and turns the world ones, which is how the frame
 * follows its entity. JointAxes measures twist against the world x and y axes, about the primary
 * axis.
 */
namespace Kelvane.Physics.Core.Constraints;

/// <summary>
/// An orthonormal frame attached to an entity. As a matrix its rows are x, y and the negated primary axis.
/// </summary>
public sealed class JointBasis3D
{
    private Matrix3x3 rotationMatrix = Matrix3x3.Identity;

    public FixVector3 LocalPrimaryAxis { get; private set; } = FixVector3.Backward;

    public FixVector3 LocalXAxis { get; private set; } = FixVector3.Right;

    public FixVector3 LocalYAxis { get; private set; } = FixVector3.Up;

    public FixVector3 PrimaryAxis { get; private set; } = FixVector3.Backward;

    public FixVector3 XAxis { get; private set; } = FixVector3.Right;

    public FixVector3 YAxis { get; private set; } = FixVector3.Up;

    /// <summary>
    /// Built from the axes on each read. Assigning it keeps the rotation matrix and moves the world
    /// axes.
    /// </summary>
    public Matrix3x3 LocalTransform
    {
        get =>
            new()
            {
                Right = LocalXAxis,
                Up = LocalYAxis,
                Backward = LocalPrimaryAxis,
            };
        set => SetLocalAxes(value);
    }

    /// <summary>
    /// Assigning it keeps the rotation matrix and rederives the local axes, so the frame is
    /// attached anew at the entity's stored orientation.
    /// </summary>
    public Matrix3x3 WorldTransform
    {
        get =>
            new()
            {
                Right = XAxis,
                Up = YAxis,
                Backward = PrimaryAxis,
            };
        set => SetWorldAxes(value);
    }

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

    /// <exception cref="ArgumentException">Two of the axes are not perpendicular.</exception>
    public void SetLocalAxes(FixVector3 primaryAxis, FixVector3 xAxis, FixVector3 yAxis)
    {
        (LocalPrimaryAxis, LocalXAxis, LocalYAxis) = Normalized(primaryAxis, xAxis, yAxis);
        ComputeWorldSpaceAxes();
    }

    public void SetLocalAxes(FixVector3 primaryAxis, FixVector3 xAxis, FixVector3 yAxis, Matrix3x3 rotationMatrix)
    {
        this.rotationMatrix = rotationMatrix;
        SetLocalAxes(primaryAxis, xAxis, yAxis);
    }

    public void SetLocalAxes(Matrix3x3 matrix) => SetLocalAxes(matrix.Backward, matrix.Right, matrix.Up);

    /// <exception cref="ArgumentException">Two of the axes are not perpendicular.</exception>
    public void SetWorldAxes(FixVector3 primaryAxis, FixVector3 xAxis, FixVector3 yAxis)
    {
        (PrimaryAxis, XAxis, YAxis) = Normalized(primaryAxis, xAxis, yAxis);
        // The transpose serves as the inverse, which holds only while the matrix is a pure
        // rotation.
        LocalPrimaryAxis = Matrix3x3.TransformTranspose(PrimaryAxis, rotationMatrix);
        LocalXAxis = Matrix3x3.TransformTranspose(XAxis, rotationMatrix);
        LocalYAxis = Matrix3x3.TransformTranspose(YAxis, rotationMatrix);
    }

    public void SetWorldAxes(FixVector3 primaryAxis, FixVector3 xAxis, FixVector3 yAxis, Matrix3x3 rotationMatrix)
    {
        // Must come before the call below, which maps the world axes back through this matrix.
        this.rotationMatrix = rotationMatrix;
        SetWorldAxes(primaryAxis, xAxis, yAxis);
    }

    public void SetWorldAxes(Matrix3x3 matrix) => SetWorldAxes(matrix.Backward, matrix.Right, matrix.Up);

    /// <summary>
    /// The local axes are the lasting state and are only read here, so repeated calls give the same
    /// result.
    /// </summary>
    public void ComputeWorldSpaceAxes()
    {
        PrimaryAxis = Matrix3x3.Transform(LocalPrimaryAxis, rotationMatrix);
        XAxis = Matrix3x3.Transform(LocalXAxis, rotationMatrix);
        YAxis = Matrix3x3.Transform(LocalYAxis, rotationMatrix);
    }

    /// <summary>
    /// Checks all three pairs, then normalizes: (2, 0, 0), (0, 3, 0) and (0, 0, 1) have dot
    /// products of 0 and become unit axes. Handedness is not checked, so (0, 0, −1) as the third
    /// axis passes too. JointAxes.MeasureTwist allows for this by negating the angle of a
    /// left-handed frame.
    /// </summary>
    private static (FixVector3, FixVector3, FixVector3) Normalized(FixVector3 primary, FixVector3 x, FixVector3 y)
    {
        if (
            !JointAxes.ArePerpendicular(primary, x)
            || !JointAxes.ArePerpendicular(primary, y)
            || !JointAxes.ArePerpendicular(x, y)
        )
            throw new ArgumentException(
                "The axes provided to the joint transform do not form an orthonormal basis.  "
                    + "Ensure that each axis is perpendicular to the other two."
            );
        return (FixVector3.Normalize(primary), FixVector3.Normalize(x), FixVector3.Normalize(y));
    }
}
