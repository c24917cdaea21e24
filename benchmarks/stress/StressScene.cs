using Kelvane.Mathematics;
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Character.Controllers;
using Kelvane.Physics.Character.Vehicles;
using Kelvane.Physics.Collision.Shapes;
using Kelvane.Physics.Core;
using Kelvane.Physics.Core.Bodies;
using Kelvane.Physics.Core.BroadPhases;
using Kelvane.Physics.Core.Constraints.Composed;
using Kelvane.Physics.Core.Constraints.Joints;
using Kelvane.Physics.Core.Constraints.Motors;
using Kelvane.Physics.Core.Entities;

namespace Kelvane.Benchmarks.Stress;

/// <summary>The kinds of random scene.</summary>
public enum StressKind
{
    /// <summary>Convex bodies of every kind dropped on flat ground.</summary>
    Pile,

    /// <summary>Convex and compound bodies dropped on flat ground.</summary>
    Compounds,

    /// <summary>Columns of bodies, each joined to the one below by a joint of a random kind; sleeping on.</summary>
    Towers,

    /// <summary>A pile with joints between neighbours, two characters and two vehicles that drive about.</summary>
    Mixed,

    /// <summary>Prismatic joints 3 to 15 long between bodies whose masses differ 10 to 100 times.</summary>
    Prismatic,
}

/// <summary>What went wrong in a scene, at which step, and with which body.</summary>
public sealed record BlowUp(int Step, string Body, string What);

/// <summary>
/// A random scene of ordinary game content, built from a seed, and the check that no body in it gains energy from
/// nowhere.
/// </summary>
/// <remarks>
/// Bodies are 0.2 to 3 units across; nine in ten weigh 0.3 to 4 and the rest up to 40. They start at rest and apart,
/// above a kinematic ground 400 wide and 20 thick whose top is at y = 0. The seed picks the kind of scene (seed mod 5),
/// the broad phase (seed div 5 mod 3) and whether the scene takes fixed steps or frames of varying length (seed div
/// 15 mod 2). A scene blows up when a step throws, when a body's centre goes 5,000 units out, or when a body's
/// <see cref="Speed"/> passes <see cref="SpeedLimit"/>.
/// </remarks>
public sealed class StressScene
{
    /// <summary>How far a centre may be from the origin.</summary>
    public const int FarOut = 5000;

    private static readonly FixVector3 Gravity = new(0, -9.81m, 0);

    /// <summary>The vertical component of the scene's gravity.</summary>
    public static Fix64 GravityY => Gravity.y;

    private readonly List<(Entity Body, string Name)> bodies = [];
    private readonly List<CharacterControllerBase> characters = [];
    private readonly List<Vehicle> vehicles = [];
    private readonly FixRandom random;
    private readonly Fix64[]? frames;
    private Fix64 highestTop;
    private Fix64 driveSpeed;

    public StressScene(int seed)
    {
        Seed = seed;
        random = new FixRandom(seed * 7919 + 17);
        Kind = KindOf(seed);
        (Space.BroadPhase, BroadPhaseName) = ((seed / 5) % 3) switch
        {
            0 => ((BroadPhase)new DynamicHierarchy(), "DynamicHierarchy"),
            1 => (new SortAndSweep1D(), "SortAndSweep1D"),
            _ => (new Grid2DSortAndSweep(), "Grid2DSortAndSweep"),
        };
        Space.ForceUpdater.Gravity = Gravity;
        Space.Add(new Box(new FixVector3(0, -10, 0), 400, 20, 400));
        if ((seed / 15) % 2 == 1)
        {
            // Frames of 8 to 34 ms, handed to Update(dt), as a client's render loop would.
            frames = new Fix64[64];
            for (var i = 0; i < frames.Length; i++)
                frames[i] = random.Range((Fix64)0.008m, (Fix64)0.034m);
        }
        switch (Kind)
        {
            case StressKind.Pile:
                Pile(random.Range(30, 2000), compounds: false);
                break;
            case StressKind.Compounds:
                Pile(random.Range(30, 1200), compounds: true);
                break;
            case StressKind.Towers:
                Towers();
                break;
            case StressKind.Mixed:
                Mixed();
                break;
            case StressKind.Prismatic:
                Prismatic();
                break;
        }
        SpeedLimit = Limit(highestTop, driveSpeed);
    }

    /// <summary>The number of kinds of scene.</summary>
    public static int Kinds => Enum.GetValues<StressKind>().Length;

    public int Seed { get; }

    public StressKind Kind { get; }

    public string BroadPhaseName { get; }

    /// <summary>"Update()" for fixed steps, or "Update(dt)" for frames of varying length.</summary>
    public string Stepping => frames is null ? "Update()" : "Update(dt)";

    public Space Space { get; } = new();

    public int Bodies => bodies.Count;

    /// <summary>The body of a name that <see cref="BlowUp"/> gives.</summary>
    public Entity Body(string name) => bodies.Find(body => body.Name == name).Body;

    /// <summary>The greatest <see cref="Speed"/> that a body may reach in this scene.</summary>
    /// <remarks>
    /// A body that falls from the highest top in the scene to the ground reaches √(2 g H); motors, characters and
    /// wheels drive at up to the scene's drive speed. The limit is three times their sum, plus the 2 units a second at
    /// which contacts push out a body that is too deep. Bodies do not bounce (the default bounciness is 0), and a
    /// contact that stops a point moving at u gives the body it strikes at most the energy of its mass moving at u.
    /// The factor of three covers what ordinary mechanics adds to that: the tip of a rod that tips over about its end
    /// moves √1.5 times as fast as a fall from its height, and a long body that a heavy one strikes near a pivot can
    /// fling a light one like a lever. A blown-up body passes hundreds or thousands of units a second, far above it.
    /// </remarks>
    public Fix64 SpeedLimit { get; }

    public static StressKind KindOf(int seed) => (StressKind)(seed % Kinds);

    public static Fix64 Limit(Fix64 height, Fix64 driveSpeed) =>
        3 * (Fix64.Sqrt(2 * -Gravity.y * MathHelper.Max(height, 0)) + driveSpeed) + 2;

    /// <summary>The frames run so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Runs the scene on for a number of frames, each a step or a frame of varying length.</summary>
    /// <returns>The first blow-up, or null if none.</returns>
    public BlowUp? Run(int frameCount)
    {
        for (var i = 0; i < frameCount; i++)
        {
            if (Step() is { } blowUp)
                return blowUp;
        }
        return null;
    }

    /// <summary>Runs one frame.</summary>
    /// <returns>The blow-up, or null if there was none.</returns>
    public BlowUp? Step()
    {
        var frame = Frame++;
        Drive(frame);
        try
        {
            if (frames is null)
                Space.Update();
            else
                Space.Update(frames[frame % frames.Length]);
        }
        catch (Exception exception)
        {
            return new BlowUp(frame, "", $"the step threw {exception.GetType().Name}: \"{exception.Message}\"");
        }
        return Check(frame);
    }

    private BlowUp? Check(int frame)
    {
        foreach (var (body, name) in bodies)
        {
            var p = body.Position;
            if (Fix64.Abs(p.x) > FarOut || Fix64.Abs(p.y) > FarOut || Fix64.Abs(p.z) > FarOut)
                return new BlowUp(frame, name, $"went out to {Show(p)}");
            var speed = Speed(body);
            if (speed > (double)SpeedLimit)
                return new BlowUp(frame, name, $"moved at {speed:F1} units/s, over the limit {(double)SpeedLimit:F1}");
        }
        return null;
    }

    /// <summary>The speed that the body's kinetic energy, spin included, would give its mass: √(v² + ω·Iω / m).</summary>
    /// <remarks>Worked in doubles, so that a blown-up body cannot wrap around to a small figure.</remarks>
    public static double Speed(Entity body)
    {
        var (v, w, i) = (body.LinearVelocity, body.AngularVelocity, body.InertiaTensor);
        var (x, y, z) = ((double)w.x, (double)w.y, (double)w.z);
        var spin =
            x * ((double)i.M11 * x + (double)i.M21 * y + (double)i.M31 * z)
            + y * ((double)i.M12 * x + (double)i.M22 * y + (double)i.M32 * z)
            + z * ((double)i.M13 * x + (double)i.M23 * y + (double)i.M33 * z);
        var (vx, vy, vz) = ((double)v.x, (double)v.y, (double)v.z);
        return Math.Sqrt(vx * vx + vy * vy + vz * vz + Math.Max(spin, 0) / (double)body.Mass);
    }

    private static string Show(FixVector3 p) => $"({(double)p.x:F0}, {(double)p.y:F0}, {(double)p.z:F0})";

    /// <summary>Scripted input: characters turn and jump, vehicles drive and brake.</summary>
    private void Drive(int frame)
    {
        var turn = frame / 40;
        for (var i = 0; i < characters.Count; i++)
        {
            var heading = (turn + i) % 4;
            var direction = heading switch
            {
                0 => new FixVector2(0, 1),
                1 => new FixVector2(1, 0),
                2 => new FixVector2(0, -1),
                _ => new FixVector2(-1, 0),
            };
            switch (characters[i])
            {
                case CharacterController walker:
                    walker.HorizontalMotionConstraint.MovementDirection = direction;
                    break;
                case SphereCharacterController roller:
                    roller.HorizontalMotionConstraint.MovementDirection = direction;
                    break;
            }
            if (frame % 90 == 45 + i)
                characters[i].Jump();
        }
        foreach (var vehicle in vehicles)
        {
            foreach (var wheel in vehicle.Wheels)
            {
                wheel.Brake.IsBraking = turn % 4 == 3;
                wheel.DrivingMotor.TargetSpeed = wheel.Brake.IsBraking ? 0 : (turn % 2 == 0 ? 6 : -4);
                if (wheel.Shape is RaycastWheelShape ray)
                    ray.SteeringAngle = turn % 3 == 1 ? 0.3m : -0.2m;
            }
        }
    }

    private Fix64 Between(decimal low, decimal high) => random.Range((Fix64)low, (Fix64)high);

    /// <summary>Nine in ten bodies weigh 0.3 to 4, the rest 4 to 40.</summary>
    private Fix64 Mass() => random.Range(10) == 0 ? Between(4, 40) : Between(0.3m, 4);

    private FixQuaternion Turn() =>
        FixQuaternion.CreateFromYawPitchRoll(Between(0, 6.28m), Between(0, 6.28m), Between(0, 6.28m));

    /// <summary>A convex shape of a random kind that fits a sphere of the radius, and at least 0.2 across.</summary>
    private ConvexShape Convex(Fix64 radius)
    {
        var size = 2 * radius;
        Fix64 Side() => random.Range(MathHelper.Min((Fix64)0.2m, size), size) / Fix64.Sqrt(3);
        switch (random.Range(9))
        {
            case 0:
                return new BoxShape(Side(), Side(), Side());
            case 1:
                return new SphereShape(random.Range((Fix64)0.1m, radius));
            case 2:
            {
                var r = random.Range((Fix64)0.1m, radius / 2);
                return new CapsuleShape(random.Range(0, 2 * (radius - r)), r);
            }
            case 3:
                return new CylinderShape(Side(), Side() / 2);
            case 4:
                return new ConeShape(Side(), Side() / 2);
            case 5:
            {
                var (x, y, z) = (Side() / 2, Side() / 2, Side() / 2);
                var points = new List<FixVector3>();
                for (var i = 0; i < 8; i++)
                {
                    var corner = new FixVector3((i & 1) == 0 ? -x : x, (i & 2) == 0 ? -y : y, (i & 4) == 0 ? -z : z);
                    points.Add(corner * Between(0.6m, 1));
                }
                points.Add(new FixVector3(0, y * Between(1, 1.5m), 0));
                return new ConvexHullShape(points);
            }
            case 6:
            {
                var a = Side() / 2;
                return new TriangleShape(new FixVector3(-a, 0, -a), new FixVector3(a, 0, -a), new FixVector3(0, 0, a))
                {
                    CollisionMargin = MathHelper.Min((Fix64)0.1m, a / 2),
                };
            }
            case 7:
            {
                var ball = new SphereShape(MathHelper.Max(radius / 2, (Fix64)0.1m));
                return new TransformableShape(ball, Matrix3x3.CreateScale(Between(0.6m, 1.9m), Between(0.6m, 1.9m), 1));
            }
            default:
            {
                var box = new BoxShape(Side() / 2, Side() / 2, Side() / 2);
                var ball = new SphereShape(MathHelper.Min(radius / 4, Side() / 4));
                return random.Range(2) == 0
                    ? new MinkowskiSumShape(new OrientedConvexShapeEntry(box), new OrientedConvexShapeEntry(ball))
                    : new WrappedShape(
                        new ConvexShapeEntry(new FixVector3(radius / 2, 0, 0), box),
                        new ConvexShapeEntry(new FixVector3(-radius / 2, 0, 0), ball)
                    );
            }
        }
    }

    /// <summary>Two to four convex children within the radius.</summary>
    private CompoundShape Compound(Fix64 radius)
    {
        var children = new List<CompoundShapeEntry>();
        var count = random.Range(2, 5);
        for (var i = 0; i < count; i++)
        {
            var offset = new FixVector3(Between(-1, 1), Between(-1, 1), Between(-1, 1)) * (radius / 3);
            children.Add(new CompoundShapeEntry(Convex(radius / 2), new RigidTransform(offset, Turn())));
        }
        return new CompoundShape(children);
    }

    private Entity Add(EntityShape shape, Fix64 mass, FixVector3 position, Fix64 radius, string name)
    {
        var body = new Entity(shape, mass) { Position = position, Rotation = Turn() };
        return Add(body, radius, name);
    }

    private Entity Add(Entity body, Fix64 radius, string name)
    {
        if (body.Space is null)
            Space.Add(body);
        bodies.Add((body, $"{name} #{bodies.Count}"));
        highestTop = MathHelper.Max(highestTop, body.Position.y + radius);
        return body;
    }

    private static string Name(EntityShape shape) => shape.GetType().Name.Replace("Shape", "").ToLowerInvariant();

    /// <summary>Drops bodies from a grid of cells, ten to a column, each cell wide enough for the largest.</summary>
    private void Pile(int count, bool compounds)
    {
        var largest = Between(0.3m, 1.5m);
        var cell = 2 * largest + (Fix64)0.1m;
        var side = 1;
        while (side * side * 10 < count)
            side++;
        for (var n = 0; n < count; n++)
        {
            var (column, layer) = Math.DivRem(n, 10);
            var position = new FixVector3(
                cell * (column % side - side / 2),
                cell * (layer + (Fix64)0.6m),
                cell * (column / side - side / 2)
            );
            var radius = random.Range((Fix64)0.1m, largest);
            EntityShape shape =
                compounds && random.Range(2) == 0 ? Compound(MathHelper.Max(radius, (Fix64)0.25m)) : Convex(radius);
            Add(shape, Mass(), position, radius, Name(shape));
        }
    }

    /// <summary>Columns of bodies, each joined to the one below it by a random joint; the lowest rests on the ground.</summary>
    private void Towers()
    {
        var towers = random.Range(2, 9);
        for (var t = 0; t < towers; t++)
        {
            var x = 8 * (t % 3) - 8;
            var z = 8 * (t / 3) - 8;
            var height = random.Range(3, 13);
            Entity? below = null;
            Fix64 y = 0;
            for (var level = 0; level < height; level++)
            {
                var radius = Between(0.15m, 0.6m);
                var kind = random.Range(4);
                EntityShape shape = kind switch
                {
                    0 => new BoxShape(
                        2 * radius / Fix64.Sqrt(3),
                        2 * radius / Fix64.Sqrt(3),
                        2 * radius / Fix64.Sqrt(3)
                    ),
                    1 => new ConeShape(radius, radius),
                    2 => new CylinderShape(radius, radius),
                    _ => Convex(radius),
                };
                var body = new Entity(shape, Mass()) { Position = new FixVector3(x, y + radius + (Fix64)0.05m, z) };
                y += 2 * radius + (Fix64)0.1m;
                Add(body, radius, Name(shape));
                if (below is not null)
                    Join(below, body, (below.Position + body.Position) / 2);
                below = body;
            }
        }
    }

    /// <summary>Joins two bodies by one of the joints, sometimes with a limit or a motor.</summary>
    private void Join(Entity a, Entity b, FixVector3 anchor)
    {
        // The line from A to B, and two axes across it: a slider starts on its line or plane.
        var line = FixVector3.Normalize(b.Position - a.Position);
        var other = Fix64.Abs(line.x) < 0.5m ? FixVector3.UnitX : FixVector3.UnitY;
        var across = FixVector3.Normalize(FixVector3.Cross(line, other));
        var third = FixVector3.Cross(line, across);
        var axis = random.Range(3) switch
        {
            0 => line,
            1 => across,
            _ => third,
        };
        var motorSpeed = Between(0.2m, 2);
        var reach = Fix64.Sqrt(FixVector3.DistanceSquared(a.Position, b.Position)) + 2;
        switch (random.Range(10))
        {
            case 0:
                Space.Add(new BallSocketJoint(a, b, anchor));
                break;
            case 1:
            {
                var joint = new RevoluteJoint(a, b, anchor, axis);
                if (random.Range(2) == 0)
                {
                    joint.Limit.IsActive = true;
                    joint.Limit.MinimumAngle = -0.5m;
                    joint.Limit.MaximumAngle = 0.5m;
                }
                if (random.Range(2) == 0)
                {
                    joint.Motor.IsActive = true;
                    joint.Motor.Settings.VelocityMotor.GoalVelocity = motorSpeed;
                    if (random.Range(2) == 0)
                        joint.Motor.Settings.MaximumForce = 40;
                    Drives(motorSpeed * reach);
                }
                Space.Add(joint);
                break;
            }
            case 2:
            {
                var joint = new PrismaticJoint(a, b, a.Position, line, b.Position);
                var span = FixVector3.Dot(b.Position - a.Position, line);
                if (random.Range(2) == 0)
                {
                    joint.Limit.IsActive = true;
                    joint.Limit.Minimum = span - 0.3m;
                    joint.Limit.Maximum = span + 0.3m;
                }
                if (random.Range(2) == 0)
                {
                    joint.Motor.IsActive = true;
                    joint.Motor.Settings.VelocityMotor.GoalVelocity = motorSpeed;
                    joint.Motor.Settings.MaximumForce = 100;
                    Drives(motorSpeed);
                }
                Space.Add(joint);
                break;
            }
            case 3:
                Space.Add(new WeldJoint(a, b, anchor));
                break;
            case 4:
                // A swivel hinge's twist axis runs from the anchor to B, and its hinge must lie across it: a hinge
                // along the twist axis would start a right angle out of place.
                Space.Add(new SwivelHingeJoint(a, b, anchor, axis == line ? across : axis));
                break;
            case 5:
                Space.Add(new UniversalJoint(a, b, anchor));
                break;
            case 6:
                Space.Add(new LineSliderJoint(a, b, a.Position, line, b.Position));
                break;
            case 7:
                Space.Add(new PlaneSliderJoint(a, b, a.Position, across, line, third, b.Position));
                break;
            case 8:
                Space.Add(new DistanceJoint(a, b, a.Position, b.Position));
                break;
            default:
                Space.Add(new RevoluteJoint(a, b, anchor, across));
                break;
        }
    }

    private void Drives(Fix64 speed) => driveSpeed = MathHelper.Max(driveSpeed, speed);

    /// <summary>A pile, 35 joints between neighbours, two characters and two vehicles.</summary>
    private void Mixed()
    {
        Pile(random.Range(64, 400), compounds: random.Range(2) == 0);
        var pileCount = bodies.Count;
        for (var j = 0; j < 35 && pileCount > 11; j++)
        {
            var n = random.Range(pileCount - 11);
            // The body above in the same column, or the one beside it in the next.
            var other = n + (random.Range(2) == 0 && n % 10 != 9 ? 1 : 10);
            Join(bodies[n].Body, bodies[other].Body, (bodies[n].Body.Position + bodies[other].Body.Position) / 2);
        }
        var walker = new CharacterController(new FixVector3(-40, 1, -40));
        var roller = new SphereCharacterController(new FixVector3(40, 1, -40));
        foreach (var character in (CharacterControllerBase[])[walker, roller])
        {
            Space.Add(character);
            characters.Add(character);
        }
        Add(walker.Body, 1, "walker");
        Add(roller.Body, roller.Body.Radius, "roller");
        Drives(walker.StandingSpeed + walker.JumpSpeed);
        Drives(roller.Speed + roller.JumpSpeed);
        AddVehicle(new FixVector3(-40, 1.2m, 40));
        AddVehicle(new FixVector3(40, 1.2m, 40));
        Drives(6 * (Fix64)0.5m + 6);
    }

    /// <summary>A car whose front wheels steer and are rays, and whose rear ones are cylinders.</summary>
    private void AddVehicle(FixVector3 position)
    {
        var car = new Vehicle(new Box(position, 2.5m, 0.6m, 4, 40));
        var axleAcross = FixQuaternion.CreateFromAxisAngle(FixVector3.UnitZ, Fix64.PiOver2);
        foreach (
            var (x, z) in (ReadOnlySpan<(decimal, decimal)>)[(-1.1m, -1.6m), (1.1m, -1.6m), (-1.1m, 1.6m), (1.1m, 1.6m)]
        )
        {
            WheelShape shape =
                z < 0
                    ? new RaycastWheelShape(0.4m, FixMatrix.Identity)
                    : new CylinderCastWheelShape(0.4m, 0.25m, axleAcross, FixMatrix.Identity, false);
            var suspension = new WheelSuspension(
                1500,
                80,
                FixVector3.Down,
                0.8m,
                new FixVector3((Fix64)x, 0, (Fix64)z)
            );
            car.AddWheel(
                new Wheel(
                    shape,
                    suspension,
                    new WheelDrivingMotor(1, 20000, 8000),
                    new WheelBrake(1, 1, 0),
                    new WheelSlidingFriction(4, 5)
                )
            );
        }
        Space.Add(car);
        vehicles.Add(car);
        Add(car.Body, (Fix64)2.4m, "vehicle");
    }

    /// <summary>
    /// Pairs of a heavy body on the ground and a light one 3 to 15 units from it along a prismatic joint, level or
    /// slanting up, some with a limit about their span or a motor.
    /// </summary>
    private void Prismatic()
    {
        var pairs = random.Range(4, 25);
        for (var p = 0; p < pairs; p++)
        {
            var start = new FixVector3(20 * (p % 5) - 40, 0, 20 * (p / 5) - 40);
            var light = Mass();
            var heavy = light * Between(10, 100);
            var (ra, rb) = (Between(0.3m, 1.5m), Between(0.1m, 1));
            var a = Add(
                new Box(start + new FixVector3(0, ra, 0), ra, 2 * ra, ra, heavy),
                (Fix64)1.25m * ra,
                "heavy box"
            );
            var direction = FixVector3.Normalize(new FixVector3(Between(-1, 1), Between(0, 1), Between(-1, 1)));
            var span = Between(3, 15);
            if (random.Range(2) == 0)
                (a.Mass, light) = (light, heavy);
            var shape = Convex(rb);
            var b = Add(shape, light, a.Position + direction * span, rb, Name(shape));
            b.Rotation = FixQuaternion.Identity;
            var joint = new PrismaticJoint(a, b, a.Position, direction, b.Position);
            if (random.Range(2) == 0)
            {
                joint.Limit.IsActive = true;
                joint.Limit.Minimum = span - Between(0, 2);
                joint.Limit.Maximum = span + Between(0, 2);
            }
            if (random.Range(2) == 0)
            {
                var speed = Between(0.2m, 2);
                joint.Motor.IsActive = true;
                joint.Motor.Settings.VelocityMotor.GoalVelocity = random.Range(2) == 0 ? speed : -speed;
                if (random.Range(2) == 0)
                    joint.Motor.Settings.MaximumForce = 50 * heavy;
                Drives(speed);
            }
            Space.Add(joint);
        }
    }
}
