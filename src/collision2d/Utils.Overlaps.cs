using Kelvane.Mathematics.Conversions;
using static Kelvane.Mathematics.Decimals.LMath;

namespace Kelvane.Collision2D;

/// <summary>Overlap, ray, segment and polygon tests on the ground plane.</summary>
/// <remarks>
/// A position is a shape's centre, a size its half extents, an up vector its unit +y axis and r its bounding radius.
/// Two circles or two boxes that touch overlap; a circle that touches a box does not. Each product is truncated on its
/// own before it is added, so a squared length or a projection can differ in the last digit from the vector's own.
/// </remarks>
public static partial class Utils
{
    public static bool TestCircleCircle(LVector2 posA, LFloat rA, LVector2 posB, LFloat rB)
    {
        var (d, reach) = (posA - posB, rA + rB);
        return Wide.Multiply(d.x, d.x) + Wide.Multiply(d.y, d.y) <= Wide.Multiply(reach, reach);
    }

    public static bool TestCircleAABB(LVector2 posA, LFloat rA, LVector2 posB, LFloat rB, LVector2 sizeB) =>
        TestCircleCircle(posA, rA, posB, rB) && CircleReachesBox(posA - posB, rA, sizeB);

    public static bool TestCircleOBB(LVector2 posA, LFloat rA, LVector2 posB, LFloat rB, LVector2 sizeB, LVector2 up) =>
        TestCircleCircle(posA, rA, posB, rB) && CircleReachesBox(InFrame(posA - posB, up), rA, sizeB);

    public static bool TestAABBAABB(
        LVector2 posA,
        LFloat rA,
        LVector2 sizeA,
        LVector2 posB,
        LFloat rB,
        LVector2 sizeB
    ) =>
        TestCircleCircle(posA, rA, posB, rB)
        && Abs(posA.x - posB.x) <= sizeA.x + sizeB.x
        && Abs(posA.y - posB.y) <= sizeA.y + sizeB.y;

    // Projections onto the world axes are exact, so the general test gives the same bits.
    public static bool TestAABBOBB(
        LVector2 posA,
        LFloat rA,
        LVector2 sizeA,
        LVector2 posB,
        LFloat rB,
        LVector2 sizeB,
        LVector2 upB
    ) => TestOBBOBB(posA, rA, sizeA, LVector2.up, posB, rB, sizeB, upB);

    public static bool TestOBBOBB(
        LVector2 posA,
        LFloat rA,
        LVector2 sizeA,
        LVector2 upA,
        LVector2 posB,
        LFloat rB,
        LVector2 sizeB,
        LVector2 upB
    ) =>
        TestCircleCircle(posA, rA, posB, rB)
        && !HasSeparatingAxis(posA - posB, sizeA, upA, sizeB, upB)
        && !HasSeparatingAxis(posA - posB, sizeB, upB, sizeA, upA);

    /// <summary>A vector in the coordinates of a box with the given up axis.</summary>
    private static LVector2 InFrame(LVector2 v, LVector2 up) => new(DotByTerms(v, up.RightVec()), DotByTerms(v, up));

    private static LFloat DotByTerms(LVector2 a, LVector2 b) => a.x * b.x + a.y * b.y;

    private static bool CircleReachesBox(LVector2 centre, LFloat radius, LVector2 size)
    {
        var ex = Max(Abs(centre.x) - size.x, LFloat.zero);
        var ey = Max(Abs(centre.y) - size.y, LFloat.zero);
        return Wide.Multiply(ex, ex) + Wide.Multiply(ey, ey) < Wide.Multiply(radius, radius);
    }

    /// <summary>Whether one of a box's own two axes separates it from another box at the offset d.</summary>
    private static bool HasSeparatingAxis(LVector2 d, LVector2 size, LVector2 up, LVector2 otherSize, LVector2 otherUp)
    {
        var offset = InFrame(d, up);
        var otherY = InFrame(otherUp, up);
        var otherX = InFrame(otherUp.RightVec(), up);
        return Abs(offset.x) > Abs(otherY.x) * otherSize.y + Abs(otherX.x) * otherSize.x + size.x
            || Abs(offset.y) > Abs(otherY.y) * otherSize.y + Abs(otherX.y) * otherSize.x + size.y;
    }
}
