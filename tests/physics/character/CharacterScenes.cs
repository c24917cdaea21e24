using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Character;

public enum Floor
{
    Box,
    Mesh,
    Terrain,
    Compound,
    Group,
}

public enum WheelKind
{
    Ray,
    Cylinder,
}

/// <summary>Ground, characters and cars that the tests of this folder share.</summary>
internal static class CharacterScenes
{
    public static readonly FixVector2 Ahead = new(0, 1);

    /// <summary>Flat ground at y = 0, 200 wide.</summary>
    public static ISpaceObject Flat(Floor kind)
    {
        var (vertices, indices) = Quad(200);
        FixVector3[] halves = [V(0, -0.5, -46), V(0, -0.5, 54)];
        return kind switch
        {
            Floor.Box => Ground(200),
            Floor.Mesh => new StaticMesh(vertices, indices),
            Floor.Terrain => new Terrain(new Fix64[41, 41], new(V(5, 1, 5), FixQuaternion.Identity, V(-101, 0, -102))),
            Floor.Compound => new CompoundBody(
                [.. halves.Select(centre => new CompoundShapeEntry(new BoxShape(200, 1, 100), centre))],
                FixVector3.Zero
            ),
            _ => new StaticGroup([new StaticMesh(vertices, indices)]),
        };
    }

    /// <summary>A box that descends toward +X by an angle in radians, with its top through the origin.</summary>
    public static Box Slope(double angle, int length = 200) =>
        new(V(-0.5 * Math.Sin(angle), -0.5 * Math.Cos(angle), 0), length, 1, 200)
        {
            Rotation = FixQuaternion.CreateFromAxisAngle(FixVector3.Backward, F(angle)),
        };

    /// <summary>A kinematic slab whose underside is at a height.</summary>
    public static Box Ceiling(double height) => new(V(0, height + 0.5, 0), 20, 1, 20);

    /// <summary>By default just inside the ground, so that the first step already finds it.</summary>
    public static CharacterController Person(double y = 0.845) => new(V(0, y, 0));

    public static CharacterControllerBase Person(bool sphere, double y = 0.845) =>
        sphere ? new SphereCharacterController(V(0, y, 0)) : Person(y);

    public static Entity BodyOf(CharacterControllerBase character) =>
        character is CharacterController cylinder ? cylinder.Body : ((SphereCharacterController)character).Body;

    public static MovementMode Mode(this CharacterControllerBase character) =>
        character.HorizontalMotionConstraint.MovementMode;

    public static void Walk(this CharacterControllerBase character, FixVector2 direction) =>
        character.HorizontalMotionConstraint.MovementDirection = direction;

    public static Space AtSixtyHertz(this Space space)
    {
        space.TimeStepSettings.TimeStepDuration = F64.C1 / 60;
        return space;
    }

    public static Space Settled(this Space space, int steps = 10)
    {
        space.Step(steps);
        return space;
    }

    public static WheelShape NewWheelShape(WheelKind kind = WheelKind.Ray) =>
        kind == WheelKind.Ray
            ? new RaycastWheelShape(0.5m, FixMatrix.Identity)
            : new CylinderCastWheelShape(0.5m, 0.3m, Turn(FixVector3.Forward, 90), FixMatrix.Identity, true);

    public static Wheel NewWheel(WheelKind kind = WheelKind.Ray, double x = 0, double z = 0) =>
        new(
            NewWheelShape(kind),
            new WheelSuspension(2000, 100, FixVector3.Down, 1, V(x, 0, z)),
            new WheelDrivingMotor(1, 30000, 10000),
            new WheelBrake(1, 1, 0),
            new WheelSlidingFriction(4, 5)
        );

    /// <summary>A car of mass 60 without damping. Its first two wheels lead, toward −Z.</summary>
    public static Vehicle Car(WheelKind kind = WheelKind.Ray, double x = 0, double y = 1.4) =>
        new(
            new Box(V(x, y, 0), 4, 0.5m, 6, 60) { LinearDamping = 0, AngularDamping = 0 },
            [NewWheel(kind, -2, -3), NewWheel(kind, 2, -3), NewWheel(kind, -2, 3), NewWheel(kind, 2, 3)]
        );

    public static void Drive(this Vehicle car, Fix64 speed, double steering = 0, bool brake = false)
    {
        for (int i = 0; i < car.Wheels.Count; i++)
        {
            car.Wheels[i].DrivingMotor.TargetSpeed = speed;
            car.Wheels[i].Brake.IsBraking = brake;
            car.Wheels[i].Shape.SteeringAngle = i < 2 ? F(steering) : 0;
        }
    }

    /// <summary>
    /// A resting body sinks by the allowed 0.01. At the game's step soft contacts add 0.001 × 24.525 ÷ 2, the depth
    /// whose recovery speed makes up for their give.
    /// </summary>
    public static void AssertRestsAt(double height, Fix64 actual) =>
        Assert.InRange((double)actual, height - 0.0223, height);

    public static void AssertRejected<T>(string message, Action action)
        where T : Exception => Assert.Equal(message, Assert.Throws<T>(action).Message);

    /// <summary>Gives an impulse of (0, 0, 1) in each step.</summary>
    public sealed class Wind(ForceFieldShape? shape) : ForceField(shape)
    {
        public int Preparations { get; private set; }

        protected override void PreUpdate() => Preparations++;

        protected override void CalculateImpulse(Entity e, Fix64 dt, out FixVector3 impulse) =>
            impulse = FixVector3.Forward;
    }
}
