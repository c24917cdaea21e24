namespace Kelvane.Physics.Core.Constraints.Limits;

/// <summary>Keeps an axis of B inside an elliptical cone about the primary axis of a basis on A.</summary>
/// <remarks>
/// With (x, y) the swing about the basis' axes and X, Y the squared maximum angles, C = x² / X + y² / Y − 1 ≤ 0. With g
/// its gradient (2x / X, 2y / Y) swung onto B's axis, J = [0, g, 0, −g]. Error and margin are in units of C: an error
/// of 0.01 is a swing about 0.5% beyond the ellipse, whatever its size.
/// </remarks>
public sealed class EllipseSwingLimit : SingleRowLimit
{
    // The gradient grows without bound as the cone narrows. These two keep it, and its square, in range.
    private static readonly Fix64 MinimumAngleSquared = F64.C1em4;
    private static readonly Fix64 MaximumGradient = 1000;

    private AttachedAxis twistAxisB;
    private Fix64 maximumAngleX;
    private Fix64 maximumAngleY;

    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public EllipseSwingLimit() => IsActive = false;

    /// <summary>Starts active, with both angles zero and the axes still to be set.</summary>
    public EllipseSwingLimit(Entity? connectionA, Entity? connectionB) => Connect(connectionA, connectionB);

    public EllipseSwingLimit(
        Entity? connectionA,
        Entity? connectionB,
        FixVector3 twistAxis,
        Fix64 maximumAngleX,
        Fix64 maximumAngleY
    )
        : this(connectionA, connectionB)
    {
        SetupJointTransforms(twistAxis);
        MaximumAngleX = maximumAngleX;
        MaximumAngleY = maximumAngleY;
    }

    public JointBasis3D Basis { get; } = new();

    /// <summary>The greatest swing about the basis' x axis, up to π. An angle below 0.01 acts as 0.01.</summary>
    public Fix64 MaximumAngleX
    {
        get => maximumAngleX;
        set => maximumAngleX = MathHelper.Clamp(value, Toolbox.BigEpsilon, MathHelper.Pi);
    }

    /// <summary>The greatest swing about the basis' y axis, up to π. An angle below 0.01 acts as 0.01.</summary>
    public Fix64 MaximumAngleY
    {
        get => maximumAngleY;
        set => maximumAngleY = MathHelper.Clamp(value, Toolbox.BigEpsilon, MathHelper.Pi);
    }

    public FixVector3 TwistAxisB
    {
        get => twistAxisB.World;
        set => twistAxisB.SetWorld(B, value);
    }

    public FixVector3 LocalTwistAxisB
    {
        get => twistAxisB.Local;
        set => twistAxisB.SetLocal(B, value);
    }

    private protected override bool PushesAgainstRow => true;

    /// <summary>Centres the cone, and B's axis, on a direction in world space.</summary>
    public void SetupJointTransforms(FixVector3 twistAxis)
    {
        var x = JointAxes.Across(twistAxis);
        Basis.SetWorldAxes(twistAxis, x, FixVector3.Cross(twistAxis, x), A.orientationMatrix);
        TwistAxisB = twistAxis;
    }

    public override void Update(Fix64 dt)
    {
        Basis.RotationMatrix = A.orientationMatrix;
        twistAxisB.Refresh(B);
        var (from, to) = (twistAxisB.World, Basis.PrimaryAxis);
        FixQuaternion.GetQuaternionBetweenNormalizedVectors(ref from, ref to, out var towardCentre);
        FixQuaternion.GetAxisAngleFromQuaternion(ref towardCentre, out var axis, out var angle);
        var swing = axis * angle;
        var x = FixVector3.Dot(swing, Basis.XAxis);
        var y = FixVector3.Dot(swing, Basis.YAxis);

        var squareX = MathHelper.Max(maximumAngleX * maximumAngleX, MinimumAngleSquared);
        var squareY = MathHelper.Max(maximumAngleY * maximumAngleY, MinimumAngleSquared);
        // In the unit of the gradient below. The product form x²·Y + y²·X − X·Y has the same sign but X·Y times the
        // size, which would push back 150 times too gently in a cone of 0.2 by 0.4 and fling a body across one of 2.5
        // by 2.
        var excess = x * x / squareX + y * y / squareY - F64.C1;
        if (excess < F64.C0)
        {
            Release();
            return;
        }

        IsLimitExceeded = true;
        var gradient = new FixVector2(F64.C2 * x / squareX, F64.C2 * y / squareY);
        var steepest = MathHelper.Max(Fix64.Abs(gradient.x), Fix64.Abs(gradient.y));
        var scale = steepest > MaximumGradient ? MaximumGradient / steepest : F64.C1;
        gradient *= scale;
        var towardB = FixQuaternion.Conjugate(towardCentre);
        row.SetAngular(
            FixQuaternion.Transform(Basis.XAxis, towardB) * gradient.x
                + FixQuaternion.Transform(Basis.YAxis, towardB) * gradient.y
        );

        var errorReduction = UpdateSpring(dt);
        error = excess - Margin;
        row.TargetVelocity = -WithBounce(PushBack(BeyondMargin(excess), errorReduction) * scale, RowVelocity);
        row.UpdateMass(A, B, softness);
    }
}
