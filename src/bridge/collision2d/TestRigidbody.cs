/*
 * Lets a CRigidbody drive a scene object. The object's position is read once, at the start; from
 * then on each frame passes the settings to the body, steps it and writes its position back, which
 * overwrites a move made by other code.
 */
using Kelvane.Collision2D;
using Kelvane.Collision2D.Shapes;
using Kelvane.Engine;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scenes.Saving;
using Kelvane.Mathematics.Conversions;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Bridge.Collision2D;

/// <summary>A test component that moves its object with a rigid body.</summary>
/// <remarks>Gravity, sleep speed and friction are shared by all bodies; the last component to run sets them.</remarks>
public class TestRigidbody : SceneComponent
{
    public CRigidbody CRigidbody = new();

    [NotSaved]
    public CTransform2D CTransform2D = new();
    public LFloat G;
    public LVector3 force;
    public LFloat MinSleepSpeed = new(true, 100);
    public LFloat FloorFriction = 3;
    public LFloat Mass = 1;
    public LFloat resetYSpd = new(true, 100);

    /// <summary>
    /// The body divides by the mass it last received in OnUpdate: a force of 6 on a mass of 2 adds
    /// 3 to the speed.
    /// </summary>
    public void AddImpulse() => CRigidbody.AddImpulse(force);

    public void ResetSpeed(LFloat ySpeed) => CRigidbody.ResetSpeed(ySpeed);

    protected override void OnStart()
    {
        CRigidbody = new CRigidbody { isEnable = true };
        CTransform2D = new CTransform2D { Pos3 = Transform.Position.ToLVector3() };
        // DoStart reads the bound transform's height to decide whether the body begins asleep, so
        // binding comes first.
        CRigidbody.BindRef(CTransform2D);
        CRigidbody.DoStart();
    }

    protected override void OnUpdate()
    {
        CRigidbody.G = G;
        CRigidbody.MinSleepSpeed = MinSleepSpeed;
        CRigidbody.FloorFriction = FloorFriction;
        CRigidbody.Mass = Mass;
        CRigidbody.DoUpdate(FrameTime.Delta.ToLFloat());
        Transform.Position = CTransform2D.Pos3.ToVector3();
    }
}
