/*
 * Couples a character controller to a visible figure. Obey turns one tick's controls into the
 * controller's direction, stance and jumps; Show runs once a frame and eases the figure toward
 * what the controller reports. The figure is a child of the body's view, so turning and squashing
 * it leaves the pose of the view, which the camera follows, untouched.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Character.Controllers;
using Kelvane.Physics.Core;

namespace ScriptHotFix.Scenes.Physics;

/// <summary>The character. It walks along the screen's axes, climbs steps, jumps and crouches.</summary>
internal sealed class Walker
{
    private static readonly FixVector3 Start = new(-1, 0.845m, 6);

    /// <summary>
    /// At 0.9 the crouched body passes under the yard's low gate, whose beam has its underside at
    /// 1.0.
    /// </summary>
    private readonly CharacterController controller = new(
        Start,
        crouchingHeight: 0.9m,
        standingSpeed: 6,
        jumpSpeed: 8,
        airSpeed: 4
    );
    private readonly SceneTransform figure;
    private Quaternion facing = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);

    public Walker(SceneObject world, Space space)
    {
        space.Add(controller);
        var view = BodyView.Of(controller.Body, world);
        View = view.Transform;
        Shadow.Add(view, PrimitiveKind.Cylinder, 1.4f, 1.4f);

        figure = new SceneObject("Figure", view).Transform;
        figure.LocalRotation = facing;
        figure.Owner.AddMesh(ShapeMesh.NewCapsule(radius: 0.55f, length: 0.6f), Palette.Text);
        figure.Owner.AddShape(PrimitiveKind.Sphere, Palette.DarkText, new(0.8f, 0.4f, 0.5f), new(0, 0.4f, -0.36f));
    }

    public SceneTransform View { get; }

    /// <summary>Called before each tick.</summary>
    public void Obey(Controls controls)
    {
        // The controller looks along +z until it is told otherwise, and that is toward the camera.
        controller.HorizontalMotionConstraint.MovementDirection = new FixVector2(controls.Right, -controls.Ahead);
        controller.StanceManager.DesiredStance = controls.Crouch ? Stance.Crouching : Stance.Standing;
        if (controls.JumpOrBrake)
            controller.Jump();
        // The velocity is cleared too, or a fall would go on from the start.
        if (controls.Restart)
            (controller.Body.Position, controller.Body.LinearVelocity) = (Start, FixVector3.Zero);
    }

    /// <summary>Eases the figure toward the way it walks and the height of its stance.</summary>
    public void Show(float seconds)
    {
        var way = (Vector3)controller.HorizontalMotionConstraint.MovementDirection3d;
        // Without a direction there is no heading, so the last one is kept. The figure's front is
        // −z, where its dark visor sits: walking along −z gives Atan2(0, 1), a yaw of 0.
        if (way != Vector3.Zero)
            facing = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(-way.X, -way.Z), 0, 0);
        var squash = (controller.Body.Height / controller.StanceManager.StandingHeight).Float;
        // After 0.1 s about 78% of the gap is closed, however many frames that took.
        var ease = 1 - MathF.Exp(-15 * seconds);
        figure.LocalRotation = Quaternion.Slerp(figure.LocalRotation, facing, ease);
        figure.LocalScale = Vector3.Lerp(figure.LocalScale, new Vector3(1, squash, 1), ease);
    }

    public string Describe() =>
        controller.SupportFinder.HasSupport ? $"{controller.StanceManager.CurrentStance}" : "In the air";
}
