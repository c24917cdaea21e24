/*
 * Joins a shape, which finds the ground, to the suspension, sliding friction, motor and brake that
 * act on it. The owning Vehicle drives the wheel: UpdateDuringForces places the detector,
 * FindSupport stores the contact, PreStep readies the constraints from it, and ExclusiveUpdate and
 * ApplyImpulse then work on them. Spin and the drawn transform are updated at the end of the step
 * and of the frame. The support fields hold their values from one FindSupport to the next, and the
 * parts point back to the wheel through their Wheel property.
 */
using System.Diagnostics.CodeAnalysis;

namespace Kelvane.Physics.Character.Vehicles;

/// <summary>A shape that finds the ground, and four constraints that act between the chassis and that ground.</summary>
/// <remarks>A part may be set to null to free it, but the wheel needs all five for a step.</remarks>
public class Wheel
{
    /// <summary>The lever arms from the chassis and from the supporting entity to the support location.</summary>
    internal FixVector3 ra,
        rb;
    /// <summary>
    /// Set again by UpdateSolverActivity, and cleared by the vehicle's SolveIteration once
    /// ApplyImpulse returns false, which leaves the wheel out of the remaining iterations.
    /// </summary>
    internal bool isActiveInSolver = true;

    private WheelShape shape = null!;
    private WheelSuspension suspension = null!;
    private WheelSlidingFriction slidingFriction = null!;
    private WheelDrivingMotor drivingMotor = null!;
    private WheelBrake brake = null!;
    private FixVector3 localForwardDirection = FixVector3.Backward;
    private FixVector3 worldForwardDirection;
    private FixVector3 supportLocation;
    private FixVector3 normal;
    private Collidable? supportingCollidable;
    private Entity? supportingEntity;
    private FixMaterial? supportMaterial;

    /// <summary>A wheel without grip whose suspension has no length or direction yet.</summary>
    public Wheel(WheelShape shape)
    {
        slidingFriction = new(this);
        brake = new(this);
        suspension = new(this);
        drivingMotor = new(this);
        Shape = shape;
    }

    public Wheel(
        WheelShape shape,
        WheelSuspension suspension,
        WheelDrivingMotor motor,
        WheelBrake rollingFriction,
        WheelSlidingFriction slidingFriction
    )
    {
        Suspension = suspension;
        DrivingMotor = motor;
        Brake = rollingFriction;
        SlidingFriction = slidingFriction;
        // Assigned last because initializing a cast shape reads the wheel's suspension to size its
        // detector.
        Shape = shape;
    }

    [AllowNull]
    public WheelShape Shape
    {
        get => shape;
        set
        {
            // Checked before anything is changed, so a shape that belongs to another wheel throws
            // and leaves this wheel as it was.
            RequireFree(value, "wheel shape");
            var space = Vehicle?.space;
            // The old shape must leave the space before the swap, because OnRemovalFromSpace acts
            // on whichever shape is current.
            if (space != null)
                OnRemovalFromSpace(space);
            Swap(ref shape, value);
            // Runs after the swap, since the shape reaches the suspension through its Wheel
            // property.
            value?.Initialize();
            if (space != null)
                OnAdditionToSpace(space);
        }
    }

    [AllowNull]
    public WheelSuspension Suspension
    {
        get => suspension;
        set
        {
            Swap(ref suspension, RequireFree(value, "suspension"));
            // A cast shape's detector covers the suspension's rest length and direction, so a new
            // suspension means a new size.
            shape?.Initialize();
            if (Vehicle != null)
                value?.OnAdditionToVehicle();
        }
    }

    [AllowNull]
    public WheelDrivingMotor DrivingMotor
    {
        get => drivingMotor;
        set => Swap(ref drivingMotor, RequireFree(value, "motor"));
    }

    [AllowNull]
    public WheelBrake Brake
    {
        get => brake;
        set => Swap(ref brake, RequireFree(value, "rolling friction"));
    }

    [AllowNull]
    public WheelSlidingFriction SlidingFriction
    {
        get => slidingFriction;
        set => Swap(ref slidingFriction, RequireFree(value, "sliding friction"));
    }

    /// <summary>The rolling direction on the chassis before steering, as a unit vector. It starts along −Z.</summary>
    public FixVector3 LocalForwardDirection
    {
        get => localForwardDirection;
        set
        {
            // Without a vehicle there is no chassis to turn with, so both directions are equal
            // until OnAddedToVehicle. A value of (0, 0, -2) is stored as (0, 0, -1).
            worldForwardDirection = localForwardDirection = FixVector3.Normalize(value);
            if (Vehicle != null)
                worldForwardDirection = Matrix3x3.Transform(localForwardDirection, Vehicle.Body.orientationMatrix);
        }
    }

    /// <summary>The rolling direction in the world. After a step it includes the steering.</summary>
    public FixVector3 WorldForwardDirection
    {
        get => worldForwardDirection;
        set
        {
            // The conjugate undoes the chassis's rotation. Steering is not taken out, so the given
            // direction counts as the unsteered one.
            localForwardDirection = worldForwardDirection = FixVector3.Normalize(value);
            if (Vehicle != null)
                localForwardDirection = FixQuaternion.Transform(
                    worldForwardDirection,
                    FixQuaternion.Conjugate(Vehicle.Body.orientation)
                );
        }
    }

    public Vehicle? Vehicle { get; private set; }

    /// <summary>
    /// Changed only by FindSupport, so it describes the last search and not the current pose.
    /// </summary>
    public bool HasSupport { get; private set; }

    public FixVector3 SupportLocation => supportLocation;

    /// <summary>Points from the ground toward the wheel.</summary>
    public FixVector3 SupportNormal => normal;

    public Collidable? SupportingCollidable => supportingCollidable;

    /// <summary>Null on static ground.</summary>
    public Entity? SupportingEntity => supportingEntity;

    public FixMaterial? SupportMaterial => supportMaterial;

    internal void OnAddedToVehicle(Vehicle vehicle)
    {
        // Set first, because the direction setter below needs the vehicle's chassis.
        Vehicle = vehicle;
        if (vehicle.space != null)
            OnAdditionToSpace(vehicle.space);
        // Assigning the field to its own property recomputes the world direction from the new
        // chassis.
        LocalForwardDirection = localForwardDirection;
        suspension.OnAdditionToVehicle();
    }

    internal void OnRemovedFromVehicle()
    {
        // The vehicle is cleared only afterwards, as its space is still needed to take the shape
        // out.
        if (Vehicle!.space != null)
            OnRemovalFromSpace(Vehicle.space);
        Vehicle = null;
    }

    internal void OnAdditionToSpace(Space space) => shape?.OnAdditionToSpace(space);

    internal void OnRemovalFromSpace(Space space) => shape?.OnRemovalFromSpace(space);

    internal void UpdateDuringForces()
    {
        // Comes first because a cast shape places its detector by the suspension's world
        // attachment point and direction.
        suspension.ComputeWorldSpaceData();
        shape.UpdateDetectorPosition();
    }

    internal void FindSupport()
    {
        HasSupport = shape.FindSupport(
            out supportLocation,
            out normal,
            out var length,
            out supportingCollidable,
            out supportingEntity,
            out supportMaterial
        );
        // A wheel in the air hangs at full rest length, which is also where a cast shape then
        // draws it.
        suspension.CurrentLength = HasSupport ? length : suspension.RestLength;
    }

    internal void UpdateAtEndOfUpdate(Fix64 dt) => shape.UpdateSpin(dt);

    internal void UpdateAtEndOfFrame() => shape.UpdateWorldTransform();

    internal void UpdateSolverActivity() => isActiveInSolver = true;

    internal void PreStep(Fix64 dt)
    {
        var chassis = Vehicle!.Body;
        // Kept on the shape as well, where UpdateWorldTransform uses it to draw the wheel steered.
        shape.steeringTransform = FixMatrix.CreateFromAxisAngle(suspension.LocalDirection, shape.SteeringAngle);
        // Steering turns about an axis in the chassis's frame, so it has to be applied before the
        // chassis's orientation.
        var steered = FixMatrix.TransformNormal(localForwardDirection, shape.steeringTransform);
        worldForwardDirection = Matrix3x3.Transform(steered, chassis.orientationMatrix);
        // Runs before the early return, so the parts are told of a missing support too.
        foreach (var part in (ReadOnlySpan<WheelConstraint>)[suspension, slidingFriction, drivingMotor, brake])
            part.BeginStep(HasSupport);
        if (!HasSupport)
            return;

        ra = supportLocation - chassis.Position;
        // On static ground rb keeps its old value, so it means something only while
        // supportingEntity is not null.
        if (supportingEntity != null)
            rb = supportLocation - supportingEntity.Position;

        // The motor's axis is built from the sliding friction's, and the brake copies the motor's.
        suspension.PreStep(dt);
        slidingFriction.PreStep();
        drivingMotor.PreStep(dt);
        brake.PreStep();
    }

    internal void ExclusiveUpdate()
    {
        // PreStep returned early in this case, so the parts have nothing prepared for this step.
        if (!HasSupport)
            return;
        suspension.ExclusiveUpdate();
        slidingFriction.ExclusiveUpdate();
        drivingMotor.ExclusiveUpdate();
        brake.ExclusiveUpdate();
    }

    /// <summary>Iterates each part once. False when all four have settled.</summary>
    internal bool ApplyImpulse()
    {
        // A part whose BeginIteration returns false is not solved. The lines below use |=, which
        // evaluates its right side even when anyActive is already true, so one active part does
        // not keep the others from their turn.
        bool anyActive = suspension.BeginIteration() && suspension.EndIteration(suspension.ApplyImpulse());
        anyActive |= slidingFriction.BeginIteration() && slidingFriction.EndIteration(slidingFriction.ApplyImpulse());
        anyActive |= drivingMotor.BeginIteration() && drivingMotor.EndIteration(drivingMotor.ApplyImpulse());
        anyActive |= brake.BeginIteration() && brake.EndIteration(brake.ApplyImpulse());
        return anyActive;
    }

    /// <summary>
    /// Null and a part already on this wheel both pass, so setting a property to its present value
    /// is allowed.
    /// </summary>
    private T? RequireFree<T>(T? part, string kind)
        where T : WheelPart =>
        part?.Wheel == null || part.Wheel == this
            ? part
            : throw new InvalidOperationException($"Can't use a {kind} object that already belongs to another wheel.");

    private void Swap<T>(ref T slot, T? part)
        where T : WheelPart
    {
        // The old part is released before the new one is claimed. If both are the same object, the
        // reverse order would leave it on the wheel with a null Wheel.
        slot?.Wheel = null;
        part?.Wheel = this;
        slot = part!;
    }
}
