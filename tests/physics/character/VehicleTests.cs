/*
 * Steps small scenes with a four-wheeled car and compares what its body, springs, brakes and wheel
 * shapes report with values worked out by hand. Car builds the vehicle, helpers such as
 * WithGravity, WithGround and Weightless place it in a space, and a test then sets inputs through
 * Drive or the wheel parts, steps and asserts. The class holds no state, but steps within a test
 * build on each other, so their order matters. The numbers rest on a step of 0.1 s unless
 * AtSixtyHertz is used, gravity 24.525, body mass 60, wheel radius 0.5 and spring rest length 1.
 */
using static Kelvane.Physics.Tests.Character.CharacterScenes;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Character;

public class VehicleTests
{
    [Theory]
    [InlineData(WheelKind.Ray, Floor.Box)]
    [InlineData(WheelKind.Ray, Floor.Mesh)]
    [InlineData(WheelKind.Ray, Floor.Terrain)]
    [InlineData(WheelKind.Cylinder, Floor.Box)]
    [InlineData(WheelKind.Cylinder, Floor.Mesh)]
    [InlineData(WheelKind.Cylinder, Floor.Terrain)]
    public void A_car_settles_drives_steers_brakes_and_reverses(WheelKind kind, Floor floor)
    {
        // Both heights put the wheel's lowest point 0.1 below the floor at full spring length: 0.9
        // - 1 for a ray, and 1.4 - 1 - 0.5 for a cylinder, whose spring ends at its centre rather
        // than at its rim.
        var car = Car(kind, y: kind == WheelKind.Ray ? 0.9 : 1.4);
        var space = WithGravity(Flat(floor), car).Settled(1);
        // The wheels reach into the floor from the start, yet none counts as supported this early.
        // Support has to appear during the 60 steps that follow.
        Assert.Equal(0, car.SupportedWheelCount);
        space.Step(60);
        Assert.Equal(4, car.SupportedWheelCount);
        foreach (var wheel in car.Wheels)
        {
            // Averaged, since a cylinder touches with one rim or the other and so rocks slightly every four steps.
            var sum = FixVector3.Zero;
            for (int i = 0; i < 4; i++)
            {
                space.Step();
                var spring = wheel.Suspension;
                // Length, impulse and centre height share one vector so that a single assert
                // checks them. The impulse is per step: 60 * 24.525 / 4 wheels * 0.1 s = 36.7875.
                // The length is 1 - 0.01 - 0.184 = 0.806.
                sum += new FixVector3(
                    spring.CurrentLength,
                    spring.TotalImpulse,
                    wheel.Shape.WorldTransform.Translation.y
                );
            }

            // A quarter of the weight compresses a spring by 367.9 / 2000, beyond the allowed 0.01.
            AssertNear(V(0.806, 36.7875, 0.5), sum / 4, 0.005);
        }

        // A motor never slows its wheel, so whatever pitching and rocking add to the speed stays.
        double slack = kind == WheelKind.Ray ? 0.05 : 0.15;
        car.Drive(10);
        space.Step(30);
        AssertNear(V(0, 0, -10), car.Body.LinearVelocity, slack);
        // Spin is speed over radius, 10 / 0.5 = 20, so an error in speed counts double here and
        // the slack is doubled to match.
        AssertNear(20, car.Wheels[3].Shape.SpinVelocity, 2 * slack);

        double startX = (double)car.Body.Position.x;
        car.Drive(10, steering: 0.2);
        space.Step(20);
        // The curve is not computed exactly. The range shows that positive steering turns the car
        // toward +X and that it keeps moving while it turns.
        Assert.InRange((double)car.Body.Position.x - startX, 5, 12);

        car.Drive(0, brake: true);
        space.Step(40);
        AssertNear(default, car.Body.LinearVelocity, slack);
        car.Drive(-3);
        space.Step(20);
        // Steering has changed the heading, so the speed is compared along the body's own axis.
        // Driving forward gave -Z on the unturned car, so reversing runs along positive Forward.
        AssertNear(car.Body.OrientationMatrix.Forward * 3, car.Body.LinearVelocity, slack);
    }

    /// <summary>
    /// The rows separate four cases: braking at 10 uses the kinetic coefficient, braking at 3 the
    /// static one, rolling unbraked the rolling one, and a null kinetic value leaves the ground
    /// without a material, where 0.8 and 1 are expected instead.
    /// </summary>
    [Theory]
    [InlineData(true, 10, 0.2, 0.2)]
    [InlineData(true, 3, 0.2, 0.25)]
    [InlineData(false, 10, 0.2, 0.02)]
    [InlineData(true, 10, null, 0.8)]
    [InlineData(true, 4.9, null, 1)]
    public void Friction_slows_a_car_by_its_coefficient_times_gravity(
        bool brake,
        double speed,
        double? kinetic,
        double coefficient
    )
    {
        var (ground, car) = ((StaticMesh)Flat(Floor.Mesh), Car());
        ground.Material = kinetic is { } friction ? new FixMaterial(0.25m, F(friction), 0) : null;
        var space = WithGravity(ground, car).AtSixtyHertz().Settled(300);
        car.Drive(0, brake: brake);
        // Gives the unbraked row a known result of 0.02. The braked rows expect other coefficients
        // although the same value is set there.
        foreach (var wheel in car.Wheels)
            wheel.Brake.RollingFrictionCoefficient = 0.02m;
        // The speed is set directly rather than driven up to, so the loss measured below starts
        // from an exact value.
        car.Body.LinearVelocity = V(0, 0, -speed);
        space.Step(6);
        AssertNear(coefficient, car.Wheels[0].Brake.BlendedCoefficient);
        // Six steps of 1/60 s make 0.1 s, and 24.525 * 0.1 = 2.4525. The car moves toward -Z, so
        // adding its z velocity to the starting speed gives the speed lost: with 0.2 that is 0.49,
        // within 0.02.
        AssertNear(coefficient * 2.4525, F(speed) + car.Body.LinearVelocity.z, coefficient * 0.1);
    }

    [Theory]
    [InlineData(10, 30, -2)]
    [InlineData(-10, 30, 1)]
    public void The_motors_force_limits_acceleration(int target, int force, int speed)
    {
        var car = Car();
        var space = WithGround(car).Settled(60);
        // Four wheels at 30 for 1 s change a mass of 60 by 4 * 30 / 60 = 2. Backward the limit is
        // half the force, so the change is 1. The target of 10 stays out of reach, which leaves
        // force as the only limit.
        foreach (var wheel in car.Wheels)
            wheel.DrivingMotor = new WheelDrivingMotor(1, force, force / 2) { TargetSpeed = target };
        space.Step(10);
        AssertNear(speed, car.Body.LinearVelocity.z, 0.02);
    }

    [Theory]
    [InlineData(300)]
    [InlineData(1000)]
    public void Rays_find_ground_made_of_very_large_triangles(int width)
    {
        var (vertices, indices) = Quad(width);
        var (car, character) = (Car(x: 20, y: 0.9), Person());
        var space = WithGravity(new StaticMesh(vertices, indices), car, character).Settled(60);
        AssertNear(0.806, car.Wheels[0].Suspension.CurrentLength, 0.005);
        // Lifts the feet clear of the ground, so a contact can't supply the support and the
        // traction expected after the step depends on the ray.
        character.Body.Position += V(0, 0.5, 0);
        space.Step();
        Assert.Equal(MovementMode.Traction, character.Mode());
    }

    [Fact]
    public void Wheels_push_back_on_a_dynamic_support_and_survive_its_removal()
    {
        // The raft has no gravity or damping of its own, so after one second the only outside
        // change in momentum is gravity on the car.
        var (raft, car) = (
            new Box(V(0, -0.5, 0), 60, 1, 60, 6000) { LinearDamping = 0, Gravity = FixVector3.Zero },
            Car(y: 0.9)
        );
        raft.ActivityInformation.AllowStabilization = false;
        var space = WithGravity(raft, car);
        car.Drive(5);
        space.Step(10);
        Assert.Equal([raft, car.Body], car.InvolvedEntities);
        Assert.InRange((double)car.Body.LinearVelocity.z, -5.1, -4.8);
        // The sum cancels what the wheels and the raft exchange. Driving adds nothing to z, and
        // the vertical part is the car's weight over 1 s, 60 * 24.525.
        AssertNear(V(0, -60 * 24.525, 0), raft.LinearMomentum + car.Body.LinearMomentum, 0.01);

        space.Remove(raft);
        space.Step(3);
        Assert.Equal([car.Body], car.InvolvedEntities);
        var spring = car.Wheels[0].Suspension;
        // With the support gone, the spring has to return to its full length of 1 and report no
        // impulse, not keep the values of the last contact.
        Assert.Equal((0, 1, 0), (car.SupportedWheelCount, spring.CurrentLength, spring.TotalImpulse));
    }

    [Theory]
    [InlineData(false, 0.25, false)]
    [InlineData(true, 0.25, false)]
    [InlineData(false, -0.25, false)]
    [InlineData(true, -0.25, false)]
    [InlineData(false, -0.25, true)]
    [InlineData(true, -0.25, true)]
    public void The_nearest_support_gives_the_collidable_entity_and_material(
        bool meshFirst,
        double boxTop,
        bool meshHasMaterial
    )
    {
        var (mesh, box, car) = ((StaticMesh)Flat(Floor.Mesh), new Box(V(0, boxTop - 0.5, 0), 20, 1, 20), Car(y: 0.7));
        if (!meshHasMaterial)
            mesh.Material = null;
        var space = Weightless(car, meshFirst ? mesh : box);
        car.IsActive = false;
        space.Step();
        // The second obstacle joins only after the wheel has had a step with the first, so the two
        // values of meshFirst cover both orders of arrival. The nearer one must win either way.
        space.Add(meshFirst ? box : mesh);
        space.Step(2);
        var wheel = car.Wheels[0];
        Assert.Same(boxTop > 0 ? box.CollisionInformation : mesh, wheel.SupportingCollidable);
        // A static mesh is no entity, so a wheel standing on it reports null here while still
        // naming the mesh as its collidable.
        Assert.Same(boxTop > 0 ? box : null, wheel.SupportingEntity);
        Assert.Same(boxTop > 0 ? box.Material : mesh.Material, wheel.SupportMaterial);
        AssertNear(V(-2, Math.Max(boxTop, 0), -3), wheel.SupportLocation);
        AssertNear(FixVector3.Up, wheel.SupportNormal, 1e-5);
    }

    [Fact]
    public void In_the_air_a_wheel_spins_up_to_its_target_and_down_to_rest()
    {
        var car = Car();
        // Every stage goes on from the spin the last one left. Driving and braking change it by 4
        // per step, coasting by 0.4: 20 - 5 * 0.4 = 18, then 18 - 2 * 4 = 10. The spin stops at
        // its target instead of passing it, which is 10 / 0.5 = 20 in the second stage and -1 /
        // 0.5 = -2 in the last.
        var space = Weightless(car);
        (int Target, bool Brake, int Steps, double Spin)[] stages =
        [
            (10, false, 1, 4),
            (10, false, 9, 20),
            (0, false, 5, 18),
            (0, true, 2, 10),
            (0, true, 5, 0),
            (-1, false, 5, -2),
        ];
        foreach (var (target, brake, steps, spin) in stages)
        {
            car.Drive(target, brake: brake);
            space.Step(steps);
            AssertNear(spin, car.Wheels[0].Shape.SpinVelocity, 1e-5);
        }
    }

    [Fact]
    public void A_braked_wheel_can_freeze_while_the_car_slides_on()
    {
        var car = Car();
        var space = WithGround(car).Settled(60);
        car.Drive(10);
        space.Step(20);
        // Brakes without friction leave the car at speed, so a change in spin can't come from the
        // car slowing down.
        foreach (var wheel in car.Wheels)
            wheel.Brake = new WheelBrake(0, 0, 0);
        car.Wheels[0].Shape.FreezeWheelsWhileBraking = true;
        car.Drive(0, brake: true);
        space.Step(2);
        // Two steps at 4 each take the freezing wheel from 20 to 12, while its neighbour without
        // the flag keeps turning with the ground.
        AssertNear(12, car.Wheels[0].Shape.SpinVelocity, 0.1);
        AssertNear(20, car.Wheels[1].Shape.SpinVelocity, 0.1);
    }

    [Theory]
    [InlineData(WheelKind.Ray, 0.5)]
    [InlineData(WheelKind.Cylinder, 0)]
    public void A_wheel_is_drawn_spun_then_steered_even_before_the_first_step(WheelKind kind, double rayRadius)
    {
        var car = Car(kind, y: 5);
        var (space, shape) = (Weightless(car), car.Wheels[0].Shape);
        // Zero elapsed time, so the transform must be usable without a full step behind it.
        space.Update(0);
        AssertNear(FixVector3.Up, shape.WorldTransform.Up);

        // Rolling forward by a quarter turn brings the top to the front, which is steered to +X.
        (shape.SpinAngle, shape.SteeringAngle) = (Fix64.PiOver2, Fix64.PiOver2);
        space.Step();
        // Order matters: steering first would leave the top where it is, and the spin would then
        // turn it to the front at -Z instead of +X.
        AssertNear(FixVector3.Right, shape.WorldTransform.Up, 1e-4);
        AssertNear(V(-2, 4 + rayRadius, -3), shape.WorldTransform.Translation);
    }

    [Theory]
    [InlineData(WheelKind.Ray, 0, 0)]
    [InlineData(WheelKind.Cylinder, 0.3, 1)]
    public void The_detector_covers_a_suspension_that_is_fitted_or_changed_later(
        WheelKind kind,
        double width,
        double diameter
    )
    {
        // Fitted before the wheel is on a vehicle, too.
        var loose = new Wheel(NewWheelShape(kind)) { Suspension = new(1, 1, V(0, -2, 0), 0.5m, V(1, 0, 0)) };
        var looseDetector = loose.Shape.Detector;
        AssertNear(
            V(width, 0.5 + diameter, diameter),
            new(looseDetector.Width, looseDetector.Height, looseDetector.Length),
            1e-3
        );

        var wheel = new Wheel(NewWheelShape(kind));
        var car = new Vehicle(new Box(V(0, 5, 0), 1, 1, 1, 1) { AngularVelocity = FixVector3.Up }, [wheel]);
        var space = Weightless(car);
        // Taken before the suspension is replaced, so the asserts below require this same detector
        // to be resized rather than swapped for another.
        var detector = wheel.Shape.Detector;
        // The direction has length 2, yet the expected height grows by the rest length of 0.5
        // only, so the direction must be normalized.
        wheel.Suspension = new WheelSuspension(1, 1, V(0, -2, 0), 0.5m, V(1, 0, 0));
        AssertNear(V(width, 0.5 + diameter, diameter), new(detector.Width, detector.Height, detector.Length), 1e-3);

        car.Body.AngularDamping = 0;
        car.Body.CollisionInformation.UpdateBoundingBox();
        space.Step();
        // The detector moves with its mounting point: turning at 1 about Y, the point at x = 1 has
        // velocity (0, 0, -1).
        AssertNear(V(0, 0, -1), detector.LinearVelocity, 1e-5);
        // It sits halfway along the spring, at 5 - 0.5 / 2 = 4.75.
        AssertNear(4.75, detector.Position.y);

        // Uses the body's own right axis because the body has turned during the step. The spring's
        // 0.5 moves from height to width.
        wheel.Suspension.WorldDirection = car.Body.OrientationMatrix.Right;
        AssertNear(V(width + 0.5, diameter, diameter), new(detector.Width, detector.Height, detector.Length), 1e-3);
    }

    [Fact]
    public void A_part_of_another_wheel_is_refused_and_the_car_drives_on()
    {
        var car = Car();
        var space = WithGround(car);
        var (wheel, other) = (car.Wheels[0], car.Wheels[1]);
        (string Kind, Action<Wheel> TakeFrom)[] parts =
        [
            ("suspension", donor => wheel.Suspension = donor.Suspension),
            ("motor", donor => wheel.DrivingMotor = donor.DrivingMotor),
            ("rolling friction", donor => wheel.Brake = donor.Brake),
            ("sliding friction", donor => wheel.SlidingFriction = donor.SlidingFriction),
            ("wheel shape", donor => wheel.Shape = donor.Shape),
        ];
        foreach (var (kind, takeFrom) in parts)
        {
            // Assigning a wheel its own part must be accepted. Only a part held by a different
            // wheel is refused.
            takeFrom(wheel);
            AssertRejected<InvalidOperationException>(
                $"Can't use a {kind} object that already belongs to another wheel.",
                () => takeFrom(other)
            );
        }
        AssertRejected<InvalidOperationException>(
            "Can't add a wheel to a vehicle if it already belongs to a vehicle.",
            () => Car().AddWheel(wheel)
        );
        AssertRejected<InvalidOperationException>(
            "Can't remove a wheel from a vehicle that does not own it.",
            () => Car().RemoveWheel(wheel)
        );
        // Proves that the refused calls left the wheel's parts attached and working, since the
        // spring still carries its share.
        space.Step(60);
        AssertNear(0.806, wheel.Suspension.CurrentLength, 0.005);
    }

    [Fact]
    public void Detectors_come_and_go_with_wheels_shapes_and_the_vehicle()
    {
        var car = Car();
        var space = WithGround(car).Settled();
        var wheel = car.Wheels[0];
        var oldShape = wheel.Shape;
        wheel.Shape = NewWheelShape(WheelKind.Cylinder);
        Assert.Equal((null, null, space), (oldShape.Wheel, oldShape.Detector.Space, wheel.Shape.Detector.Space));
        car.RemoveWheel(wheel);
        // The full scene has six entities: the ground, the body and four detectors. Taking off one
        // wheel removes one detector.
        Assert.Equal(5, space.Entities.Count);
        car.AddWheel(wheel);
        Assert.Equal(6, space.Entities.Count);
        space.Remove(car);
        Assert.Single(space.Settled().Entities);

        // The body is exchanged while the car is outside the space, and the car must work with the
        // new body once it is added again.
        car.Body = new Box(V(0, 1, 0), 4, 0.5m, 6, 60);
        space.Add(car);
        space.Step(100);
        Assert.Equal(4, car.SupportedWheelCount);
        Assert.True(car.Body.ActivityInformation.IsActive);
    }

    [Fact]
    public void A_spring_pushes_a_rising_chassis_but_never_pulls_it_back()
    {
        var car = Car();
        var space = WithGravity(Flat(Floor.Box), car);
        space.Step(60);
        Assert.Equal(4, car.SupportedWheelCount);
        // Far faster than the spring could push, so any impulse reported after the step would be a
        // pull.
        car.Body.LinearVelocity = V(0, 10, 0);
        space.Step();

        // Still compressed, but moving apart faster than the spring's correction of 1.23: only gravity slows it.
        Assert.Equal(4, car.SupportedWheelCount);
        AssertNear(10 - 2.4525, car.Body.LinearVelocity.y, 1e-3);
        foreach (var wheel in car.Wheels)
            Assert.Equal(0, wheel.Suspension.TotalImpulse);
    }

    [Fact]
    public void Bad_settings_are_clamped()
    {
        var wheel = NewWheel();
        var (spring, brake, sliding) = (wheel.Suspension, wheel.Brake, wheel.SlidingFriction);
        spring.AllowedCompression = spring.MaximumSpringForce = spring.MaximumSpringCorrectionSpeed = -1;
        brake.RollingFrictionCoefficient = sliding.StaticCoefficient = wheel.DrivingMotor.GripFriction = -1;
        // These three don't share one rule: a negative radius becomes 0, while the acceleration
        // and the velocity threshold keep their size and lose the sign.
        wheel.Shape.Radius = wheel.Shape.AirborneWheelAcceleration = brake.StaticFrictionVelocityThreshold = -3;
        Assert.Equal(
            (0, 0, 0),
            (spring.AllowedCompression, spring.MaximumSpringForce, spring.MaximumSpringCorrectionSpeed)
        );
        Assert.Equal(
            (0, 0, 0),
            (brake.RollingFrictionCoefficient, sliding.StaticCoefficient, wheel.DrivingMotor.GripFriction)
        );
        Assert.Equal(
            (0, 3, 3),
            (wheel.Shape.Radius, wheel.Shape.AirborneWheelAcceleration, brake.StaticFrictionVelocityThreshold)
        );
    }
}
