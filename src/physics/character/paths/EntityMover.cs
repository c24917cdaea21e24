namespace Kelvane.Physics.Character.Paths;

/// <summary>Brings a point of an entity to a target.</summary>
/// <remarks>
/// A dynamic entity is pulled by a servo. A kinematic one gets the velocity that takes it there in one step.
/// </remarks>
public class EntityMover : Updateable, IDuringForcesUpdateable
{
    public EntityMover(Entity e)
        : this(e, new SingleEntityLinearMotor(e, e.Position)) { }

    public EntityMover(Entity e, SingleEntityLinearMotor linearMotor)
    {
        IsUpdatedSequentially = false;
        LinearMotor = linearMotor;
        Entity = e;
        linearMotor.Settings.Mode = MotorMode.Servomechanism;
        TargetPosition = e.Position;
    }

    /// <summary>The moved entity. Change it here, never on the motor.</summary>
    public Entity Entity
    {
        get;
        set => LinearMotor.Entity = field = value;
    }

    /// <summary>Joins and leaves the space with the mover.</summary>
    public SingleEntityLinearMotor LinearMotor { get; }

    public FixVector3 TargetPosition { get; set; }

    /// <summary>The moved point, in the entity's frame.</summary>
    public FixVector3 LocalOffset
    {
        get => LinearMotor.LocalPoint;
        set => LinearMotor.LocalPoint = value;
    }

    /// <summary>The moved point, in world space.</summary>
    public FixVector3 Offset
    {
        get => LinearMotor.Point;
        set => LinearMotor.Point = value;
    }

    public static FixVector3 GetLinearVelocity(FixVector3 start, FixVector3 end, Fix64 dt) => (end - start) / dt;

    public override void OnAdditionToSpace(Space newSpace) => newSpace.Add(LinearMotor);

    public override void OnRemovalFromSpace(Space oldSpace) => oldSpace.Remove(LinearMotor);

    void IDuringForcesUpdateable.Update(Fix64 dt)
    {
        if (Entity != LinearMotor.Entity)
            throw new InvalidOperationException(
                "EntityMover's entity differs from EntityMover's motors' entities.  "
                    + "Ensure that the moved entity is only changed by setting the EntityMover's entity property."
            );
        LinearMotor.IsActive = Entity.IsDynamic;
        if (Entity.IsDynamic)
        {
            LinearMotor.Settings.Servo.Goal = TargetPosition;
            return;
        }
        var point = Matrix3x3.Transform(LocalOffset, Entity.orientationMatrix) + Entity.Position;
        Entity.LinearVelocity = GetLinearVelocity(point, TargetPosition, dt);
    }
}
