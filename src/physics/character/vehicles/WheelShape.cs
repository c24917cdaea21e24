namespace Kelvane.Physics.Character.Vehicles;

/// <summary>Finds where a wheel meets the ground, and spins and places the wheel for drawing.</summary>
public abstract class WheelShape : WheelPart, ICollisionRulesOwner
{
    internal FixMatrix steeringTransform = FixMatrix.Identity;

    protected WheelShape() { }

    /// <summary>How fast a driven wheel spins up in the air, in rad/s².</summary>
    public Fix64 AirborneWheelAcceleration
    {
        get;
        set => field = Fix64.Abs(value);
    } = 40;

    /// <summary>How fast a coasting wheel spins down in the air, in rad/s².</summary>
    public Fix64 AirborneWheelDeceleration
    {
        get;
        set => field = Fix64.Abs(value);
    } = 4;

    /// <summary>How fast a braked wheel spins down, in rad/s².</summary>
    public Fix64 BrakeFreezeWheelDeceleration
    {
        get;
        set => field = Fix64.Abs(value);
    } = 40;

    /// <summary>Whether braking can stop the spin while the wheel still slides over the ground.</summary>
    public bool FreezeWheelsWhileBraking { get; set; }

    /// <summary>
    /// A box over the suspension's travel. It collides with nothing; its pairs are the possible ground.
    /// </summary>
    public Box Detector { get; } = new(FixVector3.Zero, F64.C0, F64.C0, F64.C0);

    /// <summary>Places the wheel's graphic relative to the wheel.</summary>
    public FixMatrix LocalGraphicTransform { get; set; }

    /// <summary>In radians. The spin is only for show.</summary>
    public Fix64 SpinAngle { get; set; }

    public Fix64 SpinVelocity { get; set; }

    /// <summary>In radians, about the suspension's direction.</summary>
    public Fix64 SteeringAngle { get; set; }

    /// <summary>Where to draw the wheel, as of the end of the last frame.</summary>
    public FixMatrix WorldTransform { get; protected set; }

    /// <summary>The wheel stands only on what these rules collide with normally.</summary>
    public CollisionRules CollisionRules { get; set; } = new() { Group = CollisionRules.DefaultDynamicCollisionGroup };

    public abstract Fix64 Radius { get; set; }

    public abstract void UpdateWorldTransform();

    internal void OnAdditionToSpace(Space space)
    {
        var rules = Detector.CollisionInformation.CollisionRules;
        rules.Specific.Add(Chassis!.CollisionInformation.CollisionRules, CollisionRule.NoBroadPhase);
        rules.Personal = CollisionRule.NoNarrowPhaseUpdate;

        // Although kinematic, it has to pair with static and kinematic ground.
        rules.group = CollisionRules.DefaultDynamicCollisionGroup;
        UpdateDetectorPosition();
        space.Add(Detector);
    }

    internal void OnRemovalFromSpace(Space space)
    {
        space.Remove(Detector);
        Detector.CollisionInformation.CollisionRules.Specific.Remove(Chassis!.CollisionInformation.CollisionRules);
    }

    internal void UpdateSpin(Fix64 dt)
    {
        var motor = Wheel!.DrivingMotor;
        bool braking = Wheel.Brake.IsBraking;
        if (Wheel.HasSupport)
        {
            var rolling = motor.RelativeVelocity / Radius;
            var frozen = TowardZero(SpinVelocity, BrakeFreezeWheelDeceleration * dt);
            bool freezes = braking && FreezeWheelsWhileBraking && Fix64.Abs(frozen) < Fix64.Abs(rolling);
            SpinVelocity = freezes ? frozen : rolling;
        }
        else if (motor.TargetSpeed != F64.C0)
        {
            var speed = Fix64.Abs(motor.TargetSpeed);
            var gain = AirborneWheelAcceleration * Fix64.Sign(motor.TargetSpeed) * dt;
            SpinVelocity = MathHelper.Clamp(SpinVelocity + gain, -speed / Radius, speed / Radius);
        }
        else
        {
            var deceleration = braking ? BrakeFreezeWheelDeceleration : AirborneWheelDeceleration;
            SpinVelocity = TowardZero(SpinVelocity, deceleration * dt);
        }
        SpinAngle += SpinVelocity * dt;
    }

    /// <summary>Finds the nearest ground along the suspension. The first pair wins a tie.</summary>
    protected internal abstract bool FindSupport(
        out FixVector3 location,
        out FixVector3 normal,
        out Fix64 suspensionLength,
        out Collidable? supportCollidable,
        out Entity? entity,
        out FixMaterial? material
    );

    /// <summary>Sizes the detector for the suspension. Does nothing while the shape is on no wheel.</summary>
    protected internal abstract void Initialize();

    /// <summary>Moves the detector along with the chassis.</summary>
    protected internal abstract void UpdateDetectorPosition();

    private static Fix64 TowardZero(Fix64 value, Fix64 amount) =>
        value > F64.C0 ? MathHelper.Max(value - amount, F64.C0) : MathHelper.Min(value + amount, F64.C0);
}
