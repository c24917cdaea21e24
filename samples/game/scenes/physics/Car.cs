/*
 * Ties a simulated vehicle to the shapes that show it. The constructor builds the chassis view and
 * the wheels, then adds the vehicle to the space. Obey writes the player's wishes into the wheels
 * ahead of a tick, and Show copies the wheels' poses to their views; both walk the list that
 * AddWheel fills. The chassis view follows its body by itself through BodyView.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Mathematics;
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Character.Vehicles;
using Kelvane.Physics.Core;
using Kelvane.Physics.Core.Bodies;

namespace ScriptHotFix.Scenes.Physics;

/// <summary>A box on four sprung wheels. All are driven, and the front pair steers. Its front is −z.</summary>
internal sealed class Car
{
    private const int TopSpeed = 12;

    private static readonly FixVector3 Start = new(6, 1, 4);
    private static readonly Fix64 FullLock = 0.45m;

    private readonly Vehicle vehicle = new(new Box(Start, 2.2m, 0.6m, 4, mass: 60));
    private readonly List<(Wheel Wheel, SceneTransform View)> wheels = [];

    public Car(SceneObject world, Space space)
    {
        var view = BodyView.Of(vehicle.Body, world);
        View = view.Transform;
        Shadow.Add(view, PrimitiveKind.Cube, 2.9f, 4.2f);
        view.AddShape(PrimitiveKind.Cube, Palette.Rose, new(2.2f, 0.6f, 4));
        view.AddShape(PrimitiveKind.Cube, Palette.Card, new(1.8f, 0.5f, 1.9f), new(0, 0.55f, 0.4f));
        view.AddShape(PrimitiveKind.Cube, Palette.Text, new(1.9f, 0.1f, 2), new(0, 0.85f, 0.4f));

        foreach (var (x, z) in new[] { (-1.25m, -1.35m), (1.25m, -1.35m), (-1.25m, 1.35m), (1.25m, 1.35m) })
            AddWheel(world, new FixVector3(x, 0, z));
        space.Add(vehicle);
    }

    public SceneTransform View { get; }

    /// <summary>Called before each tick.</summary>
    public void Obey(Controls controls)
    {
        foreach (var (wheel, _) in wheels)
        {
            wheel.Brake.IsBraking = controls.JumpOrBrake;
            // Braking also sets the target speed to 0, so that the motor does not work against the
            // brake.
            wheel.DrivingMotor.TargetSpeed = controls.JumpOrBrake ? 0 : controls.Ahead * TopSpeed;
            // Front wheels are those attached at negative z. Each tick closes half the gap to the
            // wanted angle: from 0 to full lock it goes 0.225, 0.3375, 0.394 and so on, and it
            // returns the same way once Right is 0.
            if (wheel.Suspension.LocalAttachmentPoint.z < 0)
                wheel.Shape.SteeringAngle += (controls.Right * FullLock - wheel.Shape.SteeringAngle) / 2;
        }
        // Only position and orientation are given, so the velocities fall to their defaults and
        // the car starts again at rest.
        if (controls.Restart)
            vehicle.Body.MotionState = new() { Position = Start, Orientation = FixQuaternion.Identity };
    }

    /// <summary>Hangs the wheels on the chassis's blended pose.</summary>
    public void Show()
    {
        foreach (var (wheel, view) in wheels)
        {
            // Must come before WorldTransform is read, or the view would get the pose of an
            // earlier update.
            wheel.Shape.UpdateWorldTransform();
            var pose = (Matrix4x4)wheel.Shape.WorldTransform;
            (view.Position, view.Rotation) = (pose.Translation, Quaternion.CreateFromRotationMatrix(pose));
        }
    }

    /// <summary>
    /// The length of the whole velocity, so falling counts and reversing shows no minus sign.
    /// </summary>
    public string Describe() => $"Driving at {vehicle.Body.LinearVelocity.Length().Float:0} m/s";

    private void AddWheel(SceneObject world, FixVector3 attachment)
    {
        var onItsSide = FixMatrix.CreateFromAxisAngle(FixVector3.Forward, Fix64.PiOver2);
        var wheel = new Wheel(
            new RaycastWheelShape(0.5m, onItsSide),
            new WheelSuspension(2000, 200, FixVector3.Down, 1, attachment),
            new WheelDrivingMotor(2, 200, 150),
            new WheelBrake(1.5m, 2, 0.1m),
            new WheelSlidingFriction(1.2m, 1.5m)
        );
        vehicle.AddWheel(wheel);

        var view = new SceneObject("Wheel", world);
        // Left upright here: the quarter turn in onItsSide reaches the view through the pose that
        // Show copies.
        view.AddShape(PrimitiveKind.Cylinder, Palette.DarkText, new(1, 0.4f, 1));
        view.AddShape(PrimitiveKind.Cylinder, Palette.Text, new(0.5f, 0.44f, 0.5f));
        wheels.Add((wheel, view.Transform));
    }
}
