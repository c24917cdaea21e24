/*
 * Runs a physics world in fixed ticks inside a frame loop of varying length. Build has PhyMgr
 * supply the space, fills it, and hooks ApplyControls in ahead of the manager's update. In a
 * frame, Update gathers input into controls, Simulate runs the ticks that are due, and then the
 * walker, the car and the camera are brought up to date. That order matters, since they read what
 * Simulate leaves behind.
 */
using System.Numerics;
using Kelvane.Bridge.Physics;
using Kelvane.Engine;
using Kelvane.Engine.Input;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Mathematics;
using Kelvane.Physics.Core;

namespace ScriptHotFix.Scenes.Physics;

/// <summary>A playground that is simulated ten times a second, and drawn between its last two ticks.</summary>
internal sealed class PhysicsScene : SampleScene
{
    private static readonly Vector3 CameraOffset = new(0, 8.5f, 14);
    private static readonly Vector3 LookAhead = new(0, 0, -6);

    private PhyMgr physics = null!;
    private Walker walker = null!;
    private Car car = null!;
    private Label status = null!;
    private Controls controls;
    private bool isDriving;
    private Fix64 sinceTick;
    private Vector3 focus;

    protected override IEnumerable<(string, string)> Keys =>
        [
            ("W A S D", "move"),
            ("Space", "jump or brake"),
            ("C", "crouch"),
            ("Tab", "walk or drive"),
            ("R", "back to the start"),
        ];

    private Space Space => physics.space!;

    protected override void Build()
    {
        physics = Owner.Add<PhyMgr>();
        var world = new SceneObject("World", Owner);
        Landscape.Build(world, Space);
        new Playground(world, Space).Build();
        walker = new Walker(world, Space);
        car = new Car(world, Space);
        physics.OnBeforeUpdate = ApplyControls;
        physics.OnAfterUpdate = ReportRunning;

        focus = walker.View.Position;
        Camera.FieldOfView = 50;
        var plate = Stage.AddPicture("Status", Palette.Bar, 10).At(-16, 16, 290, 38, new Vector2(1, 0));
        status = plate.Owner.AddLabel("Text", "", 17, Palette.Text);
    }

    protected override void Update(float seconds)
    {
        if (UserInput.WasPressed(InputKey.Tab))
        {
            isDriving = !isDriving;
            Log.Info(isDriving ? "Driving" : "Walking");
        }
        controls = controls.WithThisFrame();
        Simulate(seconds);
        walker.Show(seconds);
        car.Show();
        Follow(isDriving ? car.View : walker.View, seconds);
        status.Text = $"{(isDriving ? car.Describe() : walker.Describe())}  ·  tick {physics.Index}";
    }

    /// <summary>Runs the ticks that are due, and has the world blend each body's pose by the time left over.</summary>
    private void Simulate(float seconds)
    {
        // Only now, because the bridge's components place their bodies when they start, which is after Build.
        Space.BufferedStates.Enabled = true;

        var step = Space.TimeStepSettings.TimeStepDuration;
        // Time that does not fill a step is carried over. With a step of 0.1, 0.07 left over and a
        // frame of 0.05 give 0.12: one tick runs, 0.02 remains, and BlendAmount becomes 0.2.
        for (sinceTick += seconds; sinceTick >= step; sinceTick -= step)
            physics.UphysicsUpdate();

        var poses = Space.BufferedStates.InterpolatedStates;
        poses.BlendAmount = sinceTick / step;
        poses.Update();
    }

    private void ApplyControls()
    {
        walker.Obey(isDriving ? default : controls);
        // A parked car is given the brake, so that it does not roll away.
        car.Obey(isDriving ? controls : new Controls { JumpOrBrake = true });
        // Emptied by the tick that used them, so a jump is not repeated if a second tick runs in
        // the same frame. A frame without a tick leaves them for the next one.
        controls = default;
    }

    private void Follow(SceneTransform target, float seconds)
    {
        // The share of the old focus that is kept falls exponentially with time, so two frames of
        // 0.05 s close as much of a gap as one of 0.1 s, which keeps about 61% of it.
        focus = Vector3.Lerp(target.Position, focus, MathF.Exp(-5 * seconds));
        Camera.Transform.Position = focus + CameraOffset;
        Camera.Transform.Face(focus + LookAhead);
    }
}
