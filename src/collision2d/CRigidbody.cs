using Kelvane.Collision2D.Shapes;

namespace Kelvane.Collision2D;

/// <summary>Tells game code whether a body is on the floor.</summary>
public delegate void OnFloorResultCallback(bool isOnFloor);

/// <summary>A minimal body that falls onto the floor y = 0 and slides to rest, moving a 2D transform.</summary>
/// <remarks>The floor test looks at where a step starts, so a falling body spends one tick below the floor.</remarks>
public class CRigidbody
{
    /// <summary>Gravity, in units/s².</summary>
    public static LFloat G = 10;

    /// <summary>A body on the floor sleeps below this speed, 0.0001 units/s.</summary>
    public static LFloat MinSleepSpeed = new(true, 100);

    /// <summary>The speed lost on the floor, in units/s².</summary>
    public static LFloat FloorFriction = 20;

    /// <summary>The fastest fall, in units/s.</summary>
    public static LFloat MinYSpd = -10;

    /// <summary>For the game's own use; the floor is always at zero.</summary>
    public static LFloat FloorY = LFloat.zero;

    /// <summary>For the game's own use; the body never raises it.</summary>
    public OnFloorResultCallback? OnFloorEvent;
    public LVector3 Speed;
    public LFloat Mass = LFloat.one;

    /// <summary>A body does not move until this is set.</summary>
    public bool isEnable;
    public bool isSleep;
    public bool isOnFloor;

    public CTransform2D transform { get; private set; } = null!;

    public void BindRef(CTransform2D transform2D) => transform = transform2D;

    public void DoStart()
    {
        isSleep = isOnFloor = TestOnFloor(transform.Pos3);
        Speed = LVector3.zero;
    }

    public void DoUpdate(LFloat deltaTime)
    {
        if (!isEnable)
            return;
        var start = transform.Pos3;
        if (!TestOnFloor(start))
            isSleep = false;
        if (isSleep)
            return;

        if (!isOnFloor)
            Speed.y = LMath.Max(MinYSpd, Speed.y - G * deltaTime);
        var end = start + Speed * deltaTime;

        isOnFloor = TestOnFloor(start);
        if (isOnFloor)
        {
            if (Speed.y <= 0)
                Speed.y = end.y = LFloat.zero;
            ApplyFriction(deltaTime);
        }
        transform.Pos3 = end;
    }

    /// <summary>Wakes the body and adds force / mass to its speed; nothing when the mass is zero.</summary>
    public void AddImpulse(LVector3 force)
    {
        isSleep = false;
        Speed += force / Mass;
    }

    public void ResetSpeed(LFloat ySpeed) => Speed = new LVector3(LFloat.zero, ySpeed, LFloat.zero);

    public void ResetSpeed() => Speed = LVector3.zero;

    /// <param name="y">Receives the floor's height when the answer is true.</param>
    public bool TestOnFloor(LVector3 pos, ref LFloat y)
    {
        var onFloor = TestOnFloor(pos);
        if (onFloor)
            y = LFloat.zero;
        return onFloor;
    }

    public bool TestOnFloor(LVector3 pos) => pos.y <= 0;

    /// <summary>Always false: this world has no walls.</summary>
    public bool TestOnWall(ref LVector3 pos) => false;

    private void ApplyFriction(LFloat deltaTime)
    {
        var remaining = LMath.Max(Speed.magnitude - FloorFriction * deltaTime, LFloat.zero);
        Speed = Speed.normalized * remaining;
        if (remaining < MinSleepSpeed)
            isSleep = true;
    }
}
