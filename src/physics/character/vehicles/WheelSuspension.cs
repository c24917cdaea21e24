namespace Kelvane.Physics.Character.Vehicles;

/// <summary>A damped spring that pushes the chassis away from the ground, and never pulls.</summary>
/// <remarks>
/// C = rest length − current length − allowed compression. The axis points into the ground, so λ ≤ 0.
/// </remarks>
public sealed class WheelSuspension : WheelConstraint
{
    private FixVector3 localAttachmentPoint;
    private FixVector3 worldAttachmentPoint;
    private FixVector3 localDirection;
    private FixVector3 worldDirection;
    private Fix64 bias;
    private Fix64 softness;

    public WheelSuspension(
        Fix64 stiffnessConstant,
        Fix64 dampingConstant,
        FixVector3 localDirection,
        Fix64 restLength,
        FixVector3 localAttachmentPoint
    )
    {
        SpringSettings.Stiffness = stiffnessConstant;
        SpringSettings.Damping = dampingConstant;
        LocalDirection = localDirection;
        RestLength = restLength;
        LocalAttachmentPoint = localAttachmentPoint;
    }

    internal WheelSuspension(Wheel wheel) => Wheel = wheel;

    public SpringSettings SpringSettings { get; } = new();

    /// <summary>The compression that the spring does not correct, which keeps a light wheel on the ground.</summary>
    public Fix64 AllowedCompression
    {
        get;
        set => field = MathHelper.Max(F64.C0, value);
    } = F64.C0p01;

    public Fix64 MaximumSpringCorrectionSpeed
    {
        get;
        set => field = MathHelper.Max(F64.C0, value);
    } = Fix64.MaxValue;

    /// <summary>
    /// Limits the impulse of a step. Unlike the motor's forces, it is not multiplied by the step's length.
    /// </summary>
    public Fix64 MaximumSpringForce
    {
        get;
        set => field = MathHelper.Max(F64.C0, value);
    } = Fix64.MaxValue;

    /// <summary>The length at full extension, which is also how far the wheel looks for ground.</summary>
    public Fix64 RestLength
    {
        get;
        set
        {
            field = value;
            ResizeDetector();
        }
    }

    public Fix64 CurrentLength { get; internal set; }

    /// <summary>Positive while the spring pushes.</summary>
    public Fix64 TotalImpulse => -accumulatedImpulse;

    /// <summary>The unit vector from the attachment point toward the ground, in the chassis's frame.</summary>
    public FixVector3 LocalDirection
    {
        get => localDirection;
        set
        {
            localDirection = FixVector3.Normalize(value);
            ResizeDetector();
            UpdateWorldDirection();
        }
    }

    public FixVector3 WorldDirection
    {
        get => worldDirection;
        set
        {
            localDirection = worldDirection = FixVector3.Normalize(value);
            if (Chassis is { } chassis)
                localDirection = Matrix3x3.TransformTranspose(worldDirection, chassis.orientationMatrix);
            ResizeDetector();
        }
    }

    /// <summary>Where the spring is fixed, in the frame of the chassis's shape.</summary>
    public FixVector3 LocalAttachmentPoint
    {
        get => localAttachmentPoint;
        set
        {
            localAttachmentPoint = value;
            UpdateWorldAttachmentPoint();
        }
    }

    public FixVector3 WorldAttachmentPoint
    {
        get => worldAttachmentPoint;
        set
        {
            localAttachmentPoint = worldAttachmentPoint = value;
            if (Chassis is { } chassis)
                RigidTransform.TransformByInverse(
                    ref value,
                    ref chassis.collisionInformation.worldTransform,
                    out localAttachmentPoint
                );
        }
    }

    internal void ComputeWorldSpaceData()
    {
        UpdateWorldAttachmentPoint();
        UpdateWorldDirection();
    }

    internal void OnAdditionToVehicle()
    {
        LocalDirection = localDirection;
        UpdateWorldAttachmentPoint();
    }

    internal void PreStep(Fix64 dt)
    {
        SpringSettings.ComputeErrorReductionAndSoftness(dt, F64.C1 / dt, out var errorReduction, out softness);
        SetAxis(-Wheel!.SupportNormal, softness);
        var compression = MathHelper.Max(F64.C0, RestLength - CurrentLength - AllowedCompression);
        bias = MathHelper.Min(compression * errorReduction, MaximumSpringCorrectionSpeed);
    }

    internal Fix64 ApplyImpulse()
    {
        var impulse = (RelativeVelocity + bias + accumulatedImpulse * softness) * velocityToImpulse;
        return Accumulate(MathHelper.Clamp(accumulatedImpulse + impulse, -MaximumSpringForce, F64.C0));
    }

    private void ResizeDetector() => Wheel?.Shape?.Initialize();

    private void UpdateWorldDirection() =>
        worldDirection = Chassis is { } chassis
            ? Matrix3x3.Transform(localDirection, chassis.orientationMatrix)
            : localDirection;

    private void UpdateWorldAttachmentPoint()
    {
        worldAttachmentPoint = localAttachmentPoint;
        if (Chassis is { } chassis)
            RigidTransform.Transform(
                ref localAttachmentPoint,
                ref chassis.collisionInformation.worldTransform,
                out worldAttachmentPoint
            );
    }
}
