namespace Kelvane.Physics.Core.Constraints.Motors;

/// <summary>Drives a point of an entity toward a position, or at a velocity, in world space.</summary>
/// <remarks>The servo's error is goal − (x + r), and J·v = v + ω × r.</remarks>
public sealed class SingleEntityLinearMotor : SingleEntityMotor
{
    private AttachedPoint point;
    private FixVector3 r;

    /// <summary>Starts inactive and without an entity.</summary>
    public SingleEntityLinearMotor()
    {
        Settings = new(this);
        IsActive = false;
    }

    /// <summary>The servo's goal starts at the point, which is given in world space.</summary>
    public SingleEntityLinearMotor(Entity entity, FixVector3 point)
    {
        Entity = entity;
        Point = point;
        Settings = new(this);
        Settings.Servo.Goal = point;
    }

    /// <summary>Another entity starts from no impulse.</summary>
    public override Entity? Entity
    {
        get => base.Entity;
        set
        {
            if (!ReferenceEquals(value, base.Entity))
                accumulatedImpulse = FixVector3.Zero;
            base.Entity = value;
        }
    }

    public MotorSettings3D Settings { get; }

    /// <summary>The driven point in world space. Setting it needs the entity.</summary>
    public FixVector3 Point
    {
        get => point.World;
        set => point.SetWorld(Body, value);
    }

    /// <summary>The driven point in the entity's space. Setting it needs the entity.</summary>
    public FixVector3 LocalPoint
    {
        get => point.Local;
        set => point.SetLocal(Body, value);
    }

    public override FixVector3 RelativeVelocity => FixVector3.Cross(r, Body.angularVelocity) - Body.linearVelocity;

    public override void Update(Fix64 dt)
    {
        point.Refresh(Body);
        r = point.Offset;
        var updateRate = F64.C1 / dt;
        if (Settings.Mode == MotorMode.Servomechanism)
        {
            PrepareServo(Settings.Servo, dt, updateRate);
        }
        else
        {
            usedSoftness = Settings.VelocityMotor.Softness * updateRate;
            biasVelocity = Settings.VelocityMotor.GoalVelocity;
            Error = FixVector3.Zero;
        }
        var response = new Matrix3x3();
        EffectiveMass.AddPointResponse(ref response, Body, r);
        FinishPrestep(response, Settings.MaximumForce, dt);
    }

    private protected override void Apply(FixVector3 impulse) => Body.ReceiveImpulseAtOffset(r, impulse);

    // At its goal the servo keeps the softness of the step before.
    private void PrepareServo(ServoSettings3D servo, Fix64 dt, Fix64 updateRate)
    {
        Error = servo.Goal - point.World;
        var separation = WideLength.Of(Error);
        if (separation <= Toolbox.BigEpsilon)
        {
            biasVelocity = FixVector3.Zero;
            return;
        }
        servo.SpringSettings.ComputeErrorReductionAndSoftness(dt, updateRate, out var errorReduction, out usedSoftness);
        var speed = servo.SpeedToCover(separation, updateRate, errorReduction);
        biasVelocity = servo.CapCorrection(Error * (speed / separation));
    }
}
