/*
 * Puts many kinds of shape, joint, character, vehicle and force into one space and drives them by
 * a script that depends only on the step number. The constructor lays the ground and calls one
 * method per exhibit, each placed at its own z or its own stretch of x. Step then sets the inputs
 * for characters, car and lift before it lets the base class advance the physics. The controllers
 * are fields because both the constructor and Step need them. In the code here, boxes without a
 * mass go straight to Space.Add, while bodies with a mass go through the inherited Add.
 */
using Kelvane.Mathematics;
using Kelvane.Mathematics.Algebra;
using Kelvane.Mathematics.Geometry;
using Kelvane.Physics.Character.Controllers;
using Kelvane.Physics.Character.Fields;
using Kelvane.Physics.Character.Paths;
using Kelvane.Physics.Character.Vehicles;
using Kelvane.Physics.Collision.Shapes;
using Kelvane.Physics.Core;
using Kelvane.Physics.Core.Bodies;
using Kelvane.Physics.Core.Collidables;
using Kelvane.Physics.Core.Constraints.Composed;
using Kelvane.Physics.Core.Constraints.Motors;
using Kelvane.Physics.Core.Entities;
using Kelvane.Physics.Core.Volumes;

namespace Kelvane.Benchmarks.Scenes;

/// <summary>A little of all that the physics does, under scripted input, so that one hash covers it.</summary>
/// <remarks>Each exhibit has a lane of its own along x. Bodies may sleep.</remarks>
internal sealed class EverythingScene : SpaceScene
{
    /// <summary>
    /// The scripted input changes once in this many steps; the jumps keep a rhythm of their own.
    /// </summary>
    private const int StepsPerTurn = 60;

    private static readonly FixVector2[] Headings = [new(0, 1), new(1, 0), new(0, -1), new(-1, 0)];

    // Wound with (B − A) × (C − A) inward, as a solid mesh must be.
    private static readonly int[] CubeIndices =
    [
        0,
        3,
        1,
        0,
        2,
        3,
        4,
        7,
        6,
        4,
        5,
        7,
        0,
        5,
        4,
        0,
        1,
        5,
        2,
        7,
        3,
        2,
        6,
        7,
        0,
        6,
        2,
        0,
        4,
        6,
        1,
        7,
        5,
        1,
        3,
        7,
    ];

    /// <summary>
    /// The controllers and their bodies are created here, but take part only once AddCharacters,
    /// AddCar and AddLift have put them into the space.
    /// </summary>
    private readonly CharacterController walker = new(new FixVector3(-20, 0.845m, 30));
    private readonly SphereCharacterController roller = new(new FixVector3(-10, 0.845m, 30));
    private readonly Vehicle car = new(new Box(new FixVector3(50, 1.2m, 50), 4, 0.5m, 6, 60));
    private readonly EntityMover lift = new(new Box(new FixVector3(10, 1, 30), 4, 0.5m, 4, 50));
    /// <summary>
    /// Step evaluates this at ever later times, well past the last control point, so the lift's
    /// motion from then on rests on the end behaviour set here.
    /// </summary>
    private readonly CardinalSpline3D route = new() { PostLoop = CurveEndpointBehavior.Mirror };
    private int step;

    public EverythingScene()
    {
        Space.Add(new Box(new FixVector3(0, -0.5m, 0), 200, 1, 200));
        DropShapesOnTerrainAndMeshes();
        HangJoints(lane: 0);
        FloatBodies(lane: 15);
        AddCharacters();
        AddCar();
        AddLift();
        // The sphere added next starts inside this field, half a unit above its centre.
        Space.Add(new Updraught(new BoundingSphereForceFieldShape(new BoundingSphere(new FixVector3(25, 0, 30), 4))));
        Add(new Sphere(new FixVector3(25, 0.5m, 30), 0.5m, 1));
    }

    public override void Step()
    {
        // Whole turns of 60 steps: steps 0 to 59 are turn 0, and the four headings repeat after
        // 240 steps.
        var turn = step / StepsPerTurn;
        walker.HorizontalMotionConstraint.MovementDirection = Headings[turn % 4];
        // One heading ahead of the walker, so the two characters never move in the same direction.
        roller.HorizontalMotionConstraint.MovementDirection = Headings[(turn + 1) % 4];
        // Crouches in every third turn, first in turn 2, which is steps 120 to 179.
        walker.StanceManager.DesiredStance = turn % 3 == 2 ? Stance.Crouching : Stance.Standing;
        // Jumps come at steps 70, 170, 270 and so on. As 100 is no multiple of the turn length,
        // they meet different headings and stances; at 170, for example, the walker has been told
        // to crouch.
        if (step % 100 == 70)
        {
            walker.Jump();
            roller.Jump();
        }
        foreach (var wheel in car.Wheels)
        {
            // Every fourth turn brakes, first at steps 180 to 239, and the motor's target drops to
            // 0 so that it does not work against the brake.
            wheel.Brake.IsBraking = turn % 4 == 3;
            wheel.DrivingMotor.TargetSpeed = wheel.Brake.IsBraking ? 0 : 6;
        }
        // The step is raised only after all the inputs have read it, so the first call evaluates
        // the route at time 0, where the lift already stands.
        lift.TargetPosition = route.Evaluate(Space.TimeStepSettings.TimeStepDuration * step++);
        base.Step();
    }

    /// <summary>
    /// The bits of i choose the signs: bit 2 for x, bit 1 for y and bit 0 for z. With a size of
    /// one, i = 6 gives (0.5, 0.5, −0.5). CubeIndices relies on this numbering, so a change of
    /// order here would break the faces and their winding.
    /// </summary>
    private static FixVector3[] Corners(FixVector3 size) =>
        [
            .. Enumerable
                .Range(0, 8)
                .Select(i => new FixVector3(
                    size.x * ((i >> 2) - 0.5m),
                    size.y * ((i >> 1 & 1) - 0.5m),
                    size.z * ((i & 1) - 0.5m)
                )),
        ];

    /// <summary>
    /// Builds new shapes on each call, so the lanes share none; within one call, small and ball are
    /// used by several of the combined shapes.
    /// </summary>
    private static EntityShape[] OneShapeOfEachKind()
    {
        var small = new BoxShape(0.5m, 0.5m, 0.5m);
        var ball = new SphereShape(0.3m);
        var side = new FixVector3(0.4m, 0, 0);
        return
        [
            new BoxShape(1, 1, 1),
            new SphereShape(0.5m),
            new CapsuleShape(0.5m, 0.4m),
            new CylinderShape(1, 0.5m),
            new ConeShape(1, 0.5m),
            new TriangleShape(side, -side, FixVector3.UnitZ) { CollisionMargin = 0.2m },
            new ConvexHullShape([.. Corners(FixVector3.One), FixVector3.Up]),
            new TransformableShape(ball, Matrix3x3.CreateScale(2, 1, 1.5m)),
            new MinkowskiSumShape(new OrientedConvexShapeEntry(small), new OrientedConvexShapeEntry(ball)),
            new WrappedShape(new ConvexShapeEntry(side, small), new ConvexShapeEntry(-side, ball)),
            new CompoundShape([new(small, side), new(ball, -side)]),
            new MobileMeshShape(
                Corners(FixVector3.One),
                CubeIndices,
                AffineTransform.Identity,
                MobileMeshSolidity.Solid
            ),
        ];
    }

    private void DropShapesOnTerrainAndMeshes()
    {
        // A gutter along x, with bumps in it.
        var heights = new Fix64[21, 7];
        for (var x = 0; x < heights.GetLength(0); x++)
        {
            // The square term makes the walls, 0 at z = 3 and 1.35 at z = 0 and 6. The remainder
            // follows x alone and adds 0, 0.1 or 0.2, so x = 2, z = 0 gives 1.55.
            for (var z = 0; z < heights.GetLength(1); z++)
                heights[x, z] = 0.15m * (z - 3) * (z - 3) + 0.1m * ((x * 7 + z * 3) % 3);
        }
        // Scaled by two and shifted, the grid runs from −20 to 20 in x and from −66 to −54 in z,
        // which puts the bottom of the gutter on lane −60.
        Space.Add(
            new Terrain(
                heights,
                new AffineTransform(new FixVector3(2, 1, 2), FixQuaternion.Identity, new FixVector3(-20, 1, -66))
            )
        );

        // One slab serves three lanes as a plain mesh, an instanced mesh and a member of a group.
        // Its top is at y = 1, level with the lowest points of the terrain.
        var slab = Corners(new FixVector3(40, 2, 10));
        StaticMesh Mesh(int lane) => new(slab, CubeIndices, new AffineTransform(new FixVector3(0, 0, lane)));
        Space.Add(Mesh(-45));
        Space.Add(
            new InstancedMesh(new InstancedMeshShape(slab, CubeIndices), new AffineTransform(new FixVector3(0, 0, -30)))
        );
        Space.Add(new StaticGroup([Mesh(-15)]));

        var tilt = FixQuaternion.CreateFromYawPitchRoll(0.5m, 0.2m, 0.1m);
        // Visits the four lanes −60, −45, −30 and −15, each with ground of a different kind.
        // Twelve shapes three apart span x from −16 to 17, within the 40 units of ground.
        for (var lane = -60; lane <= -15; lane += 15)
        {
            foreach (var (index, shape) in OneShapeOfEachKind().Index())
                Add(new Entity(shape, 1) { Position = new FixVector3(3 * index - 16, 2.5m, lane), Rotation = tilt });
        }
    }

    /// <summary>Joins a box to the world by each composed joint, and gives it a push.</summary>
    private void HangJoints(int lane)
    {
        var (x, y, z) = (FixVector3.UnitX, FixVector3.UnitY, FixVector3.UnitZ);
        // Each entry makes its joint only when called, because it needs the body and anchor that
        // the loop below creates. A null first body stands for the world; the universal joint is
        // given a post instead.
        Func<Entity, FixVector3, ISpaceObject>[] joints =
        [
            (body, anchor) => Driven(new RevoluteJoint(null, body, anchor, z)),
            (body, anchor) => new SwivelHingeJoint(null, body, anchor, z),
            (body, anchor) => new UniversalJoint(Post(anchor + y), body, anchor),
            (body, anchor) => new WeldJoint(null, body, anchor),
            (body, anchor) => new PrismaticJoint(null, body, anchor, z, anchor),
            (body, anchor) => new LineSliderJoint(null, body, anchor, z, anchor),
            (body, anchor) => new PlaneSliderJoint(null, body, anchor, y, x, z, anchor),
        ];
        foreach (var (index, join) in joints.Index())
        {
            var anchor = new FixVector3(6 * index - 18, 5, lane);
            // The body hangs one unit below its anchor, and the push along x and z sets it moving
            // about the joint or along it, as far as the joint allows.
            var body = new Box(anchor - y, 1, 1, 1, 1) { LinearVelocity = new FixVector3(0.5m, 0, 1) };
            Add(body);
            Space.Add(join(body, anchor));
        }

        static RevoluteJoint Driven(RevoluteJoint hinge)
        {
            hinge.Motor.IsActive = true;
            hinge.Motor.Settings.Mode = MotorMode.Servomechanism;
            hinge.Motor.Settings.Servo.Goal = 1;
            return hinge;
        }

        Box Post(FixVector3 position)
        {
            var post = new Box(position, 0.2m, 0.2m, 0.2m);
            Space.Add(post);
            return post;
        }
    }

    /// <summary>
    /// The two triangles form a square surface of 10 by 10 at y = 3. The box starts above it and
    /// the sphere below, so one falls in and the other begins submerged. Gravity is read while the
    /// volume is built, so it must be set by then.
    /// </summary>
    private void FloatBodies(int lane)
    {
        FixVector3 Corner(int x, int z) => new(x, 3, lane + z);
        List<FixVector3[]> surface =
        [
            [Corner(-5, -5), Corner(5, -5), Corner(-5, 5)],
            [Corner(5, -5), Corner(5, 5), Corner(-5, 5)],
        ];
        Space.Add(new FluidVolume(FixVector3.Up, Space.ForceUpdater.Gravity.y, surface, 3, 2, 0.8m, 0.7m));
        Add(new Box(new FixVector3(-2, 4, lane), 1, 1, 1, 1) { AngularVelocity = FixVector3.One });
        Add(new Sphere(new FixVector3(2, 1, lane), 0.7m, 1));
    }

    private void AddCharacters()
    {
        // A low platform with its top at 0.3, whose near edge at z = 32 is two units from the
        // walker's start.
        Space.Add(new Box(new FixVector3(-20, 0.15m, 36), 8, 0.3m, 8));
        Space.Add(walker);
        Space.Add(roller);
        Add(walker.Body);
        Add(roller.Body);
    }

    /// <summary>The front wheels steer and are rays; the rear ones are cylinders.</summary>
    private void AddCar()
    {
        // A quarter turn about z lays the y axis along x, across the car, whose longer side runs
        // along z.
        var axleAcross = FixQuaternion.CreateFromAxisAngle(FixVector3.UnitZ, Fix64.PiOver2);
        // The wheels sit at the corners of the 4 by 6 body, and the sign of z tells front from
        // rear.
        foreach (var (x, z) in (ReadOnlySpan<(int, int)>)[(-2, -3), (2, -3), (-2, 3), (2, 3)])
        {
            WheelShape shape =
                z < 0
                    ? new RaycastWheelShape(0.5m, FixMatrix.Identity) { SteeringAngle = 0.3m }
                    : new CylinderCastWheelShape(0.5m, 0.3m, axleAcross, FixMatrix.Identity, false);
            var suspension = new WheelSuspension(2000, 100, FixVector3.Down, 1, new FixVector3(x, 0, z));
            car.AddWheel(
                new Wheel(
                    shape,
                    suspension,
                    new WheelDrivingMotor(1, 30000, 10000),
                    new WheelBrake(1, 1, 0),
                    new WheelSlidingFriction(4, 5)
                )
            );
        }
        Space.Add(car);
        Add(car.Body);
    }

    private void AddLift()
    {
        var start = lift.Entity.Position;
        // The first and last points only shape the tangents.
        route.ControlPoints.Add(-2, start);
        // Time 0 is the lift's own starting place, so it does not jump when Step first sets its
        // target.
        route.ControlPoints.Add(0, start);
        route.ControlPoints.Add(2, start + new FixVector3(1, 2, 0));
        route.ControlPoints.Add(4, start + new FixVector3(3, 3, 1));
        route.ControlPoints.Add(6, start + new FixVector3(3, 3, 1));
        Add(lift.Entity);
        Space.Add(lift);
        Space.Add(new EntityRotator(lift.Entity));
        // A passenger: its underside starts a quarter of a unit above the lift, so it drops on and
        // is carried along.
        Add(new Box(start + FixVector3.Up, 1, 1, 1, 1));
    }

    private sealed class Updraught(ForceFieldShape shape) : ForceField(shape)
    {
        /// <summary>
        /// Scaling by dt makes the push per second independent of the step length. Mass plays no
        /// part, so a body of mass 1 gains 12 units of speed per second and a heavier one less.
        /// </summary>
        protected override void CalculateImpulse(Entity e, Fix64 dt, out FixVector3 impulse) =>
            impulse = FixVector3.Up * (12 * dt);
    }
}
