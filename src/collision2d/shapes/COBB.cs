namespace Kelvane.Collision2D.Shapes;

/// <summary>A box with an orientation of its own; its owner's heading does not turn it.</summary>
public class COBB : CAABB
{
    /// <summary>Degrees counter-clockwise, the opposite sense to a transform's heading.</summary>
    public LFloat deg;

    /// <summary>The local +y axis, a unit vector.</summary>
    public LVector2 up;

    public COBB(LVector2 size, LFloat deg)
        : base(size) => SetDeg(deg);

    public COBB(LVector2 size, LVector2 up)
        : base(size) => SetUp(up);

    public override EShape2D TypeId => EShape2D.OBB;

    public void SetDeg(LFloat rdeg)
    {
        deg = rdeg;
        LMath.SinCos(out var sin, out var cos, LMath.Deg2Rad * rdeg);
        up = new LVector2(-sin, cos);
    }

    public void SetUp(LVector2 up)
    {
        this.up = up;
        deg = LMath.Atan2(-up.x, up.y) * LMath.Rad2Deg;
    }

    public void Rotate(LFloat rdeg)
    {
        var sum = deg + rdeg;
        SetDeg(sum > 360 || sum < -360 ? CTransform2D.AbsDeg(sum) : sum);
    }

    public override string ToString() => $"{base.ToString()} deg:{deg} up:{up}";
}
