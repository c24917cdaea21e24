namespace Kelvane.Physics.Character.Paths;

/// <summary>Turns an entity to a target orientation.</summary>
/// <remarks>
/// A dynamic entity is turned by a servo. A kinematic one gets the spin that covers the angle in one step.
/// </remarks>
public class EntityRotator : Updateable, IDuringForcesUpdateable
{
    public EntityRotator(Entity e)
        : this(e, new SingleEntityAngularMotor(e)) { }

    public EntityRotator(Entity e, SingleEntityAngularMotor angularMotor)
    {
        IsUpdatedSequentially = false;
        AngularMotor = angularMotor;
        Entity = e;
        angularMotor.Settings.Mode = MotorMode.Servomechanism;
        TargetOrientation = e.Rotation;
    }

    /// <summary>The turned entity. Change it here, never on the motor.</summary>
    public Entity Entity
    {
        get;
        set => AngularMotor.Entity = field = value;
    }

    /// <summary>Joins and leaves the space with the rotator.</summary>
    public SingleEntityAngularMotor AngularMotor { get; }

    public FixQuaternion TargetOrientation { get; set; }

    public static FixVector3 GetAngularVelocity(FixQuaternion start, FixQuaternion end, Fix64 dt)
    {
        var turn = end * FixQuaternion.Conjugate(start);
        FixQuaternion.GetAxisAngleFromQuaternion(ref turn, out var axis, out var angle);
        return axis * (angle / dt);
    }

    public override void OnAdditionToSpace(Space newSpace) => newSpace.Add(AngularMotor);

    public override void OnRemovalFromSpace(Space oldSpace) => oldSpace.Remove(AngularMotor);

    void IDuringForcesUpdateable.Update(Fix64 dt)
    {
        if (Entity != AngularMotor.Entity)
            throw new InvalidOperationException(
                "EntityRotator's entity differs from EntityRotator's motor's entities.  "
                    + "Ensure that the moved entity is only changed by setting the EntityRotator's entity property."
            );
        AngularMotor.IsActive = Entity.IsDynamic;
        if (Entity.IsDynamic)
            AngularMotor.Settings.Servo.Goal = TargetOrientation;
        else
            Entity.AngularVelocity = GetAngularVelocity(Entity.Rotation, TargetOrientation, dt);
    }
}
