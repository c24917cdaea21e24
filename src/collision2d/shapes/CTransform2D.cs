namespace Kelvane.Collision2D.Shapes;

/// <summary>A position on the ground plane with a height and a heading, shared by reference with its owner.</summary>
[Serializable]
public class CTransform2D
{
    /// <summary>World x and z.</summary>
    public LVector2 pos;

    /// <summary>World y.</summary>
    public LFloat y;

    /// <summary>The heading in degrees, clockwise from +y: 90 faces +x.</summary>
    public LFloat deg;

    /// <summary>A second angle, for the game's own use.</summary>
    public LFloat degX;

    public CTransform2D() { }

    public CTransform2D(LVector2 pos, LFloat y = default, LFloat deg = default) =>
        (this.pos, this.y, this.deg) = (pos, y, deg);

    public LVector2 forward
    {
        get
        {
            LMath.SinCos(out var sin, out var cos, LMath.Deg2Rad * (90 - deg));
            return new LVector2(cos, sin);
        }
        set => deg = ToDeg(value);
    }

    public LVector3 Pos3
    {
        get => pos.ToLVector3XZ(y);
        set => (pos, y) = (value.ToLVector2XZ(), value.y);
    }

    /// <summary>
    /// A plain sum: the heading of <paramref name="a"/> does not turn the offset <paramref name="b"/>.
    /// </summary>
    public static Transform2D operator +(CTransform2D a, CTransform2D b) =>
        new()
        {
            pos = a.pos + b.pos,
            y = a.y + b.y,
            deg = a.deg + b.deg,
        };

    /// <summary>The heading of a vector, in [0, 360).</summary>
    public static LFloat ToDeg(LVector2 value) => AbsDeg(90 - LMath.Atan2(value.y, value.x) * LMath.Rad2Deg + 360);

    /// <summary>Removes whole turns and keeps the sign.</summary>
    public static LFloat AbsDeg(LFloat deg) => new(true, deg._val % (360 * LFloat.Precision));

    /// <summary>Turns the short way by at most <paramref name="turnVal"/>. An unfinished turn is not wrapped.</summary>
    /// <param name="isLessDeg">True when the turn reaches its goal with some of the allowance left.</param>
    public static LFloat TurnToward(LFloat toDeg, LFloat cursDeg, LFloat turnVal, out bool isLessDeg)
    {
        toDeg = AbsDeg(toDeg + 360);
        cursDeg = AbsDeg(cursDeg + 360);
        var diff = toDeg - cursDeg;
        if (LMath.Abs(diff) > 180)
            diff -= 360 * LMath.Sign(diff);
        isLessDeg = LMath.Abs(diff) < turnVal;
        return isLessDeg ? toDeg : cursDeg + turnVal * LMath.Sign(diff);
    }

    public static LFloat TurnToward(
        LVector2 targetPos,
        LVector2 currentPos,
        LFloat cursDeg,
        LFloat turnVal,
        out bool isLessDeg
    ) => TurnToward(ToDeg((targetPos - currentPos).normalized), cursDeg, turnVal, out isLessDeg);

    /// <summary>Zeroes everything but <see cref="degX"/>.</summary>
    public void Reset() => (pos, y, deg) = (LVector2.zero, LFloat.zero, LFloat.zero);

    public LVector2 TransformDirection(LVector2 dir)
    {
        var ahead = forward;
        return ahead * dir.y + new LVector2(ahead.y, -ahead.x) * dir.x;
    }

    public LVector2 TransformVector(LVector2 vec) => TransformDirection(vec);

    public LVector2 TransformPoint(LVector2 point) => pos + TransformDirection(point);

    public override string ToString() => $"(deg:{deg} pos:{pos} y:{y})";
}

/// <summary>A snapshot of a <see cref="CTransform2D"/>.</summary>
public struct Transform2D
{
    public LVector2 pos;
    public LFloat y;
    public LFloat deg;
    public LFloat degX;
}
