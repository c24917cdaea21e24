namespace Kelvane.Mathematics.Algebra;

public partial struct FixQuaternion
{
    /// <summary>The rotation by an angle in radians about a unit axis.</summary>
    public static FixQuaternion CreateFromAxisAngle(FixVector3 axis, Fix64 angle)
    {
        var (sine, cosine) = SinCosOfHalf(angle);
        return new(axis.x * sine, axis.y * sine, axis.z * sine, cosine);
    }

    public static void CreateFromAxisAngle(ref FixVector3 axis, Fix64 angle, out FixQuaternion q) =>
        q = CreateFromAxisAngle(axis, angle);

    /// <summary>Rolls about Z, then pitches about X, then yaws about Y. The angles are in radians.</summary>
    public static FixQuaternion CreateFromYawPitchRoll(Fix64 yaw, Fix64 pitch, Fix64 roll)
    {
        var (sinYaw, cosYaw) = SinCosOfHalf(yaw);
        var (sinPitch, cosPitch) = SinCosOfHalf(pitch);
        var (sinRoll, cosRoll) = SinCosOfHalf(roll);
        var cosCos = cosYaw * cosPitch;
        var cosSin = cosYaw * sinPitch;
        var sinCos = sinYaw * cosPitch;
        var sinSin = sinYaw * sinPitch;
        return new(
            cosSin * cosRoll + sinCos * sinRoll,
            sinCos * cosRoll - cosSin * sinRoll,
            cosCos * sinRoll - sinSin * cosRoll,
            cosCos * cosRoll + sinSin * sinRoll
        );
    }

    public static void CreateFromYawPitchRoll(Fix64 yaw, Fix64 pitch, Fix64 roll, out FixQuaternion q) =>
        q = CreateFromYawPitchRoll(yaw, pitch, roll);

    /// <summary>The rotation by (pitch, yaw, roll) in degrees.</summary>
    public static FixQuaternion Euler(FixVector3 eulerAngle)
    {
        var radians = eulerAngle / F64.C180 * Fix64.Pi;
        return CreateFromYawPitchRoll(radians.y, radians.x, radians.z);
    }

    public static void CreateFromRotationMatrix(ref Matrix3x3 r, out FixQuaternion q)
    {
        // One component comes from the diagonal and the others are divided by it, so it must not be a small one.
        Fix64 inverse;
        if (r.M11 + r.M22 + r.M33 >= F64.C0)
        {
            q.w = ComponentFromDiagonal(r.M11 + r.M22 + r.M33, out inverse);
            q.x = (r.M23 - r.M32) * inverse;
            q.y = (r.M31 - r.M13) * inverse;
            q.z = (r.M12 - r.M21) * inverse;
        }
        else if (r.M11 > r.M22 && r.M11 > r.M33)
        {
            q.x = ComponentFromDiagonal(r.M11 - r.M22 - r.M33, out inverse);
            q.y = (r.M21 + r.M12) * inverse;
            q.z = (r.M31 + r.M13) * inverse;
            q.w = (r.M23 - r.M32) * inverse;
        }
        else if (r.M22 > r.M33)
        {
            q.y = ComponentFromDiagonal(r.M22 - r.M11 - r.M33, out inverse);
            q.x = (r.M21 + r.M12) * inverse;
            q.z = (r.M32 + r.M23) * inverse;
            q.w = (r.M31 - r.M13) * inverse;
        }
        else
        {
            q.z = ComponentFromDiagonal(r.M33 - r.M11 - r.M22, out inverse);
            q.x = (r.M31 + r.M13) * inverse;
            q.y = (r.M32 + r.M23) * inverse;
            q.w = (r.M12 - r.M21) * inverse;
        }
    }

    public static FixQuaternion CreateFromRotationMatrix(Matrix3x3 r)
    {
        CreateFromRotationMatrix(ref r, out var q);
        return q;
    }

    public static FixQuaternion CreateFromRotationMatrix(ref FixMatrix r) =>
        CreateFromRotationMatrix(Matrix3x3.CreateFromMatrix(r));

    public static void CreateFromRotationMatrix(ref FixMatrix r, out FixQuaternion q) =>
        q = CreateFromRotationMatrix(ref r);

    /// <summary>
    /// The orientation whose +Z points from a position at a target, with its +Y toward the up vector.
    /// </summary>
    public static FixQuaternion CreateLookAt(FixVector3 position, FixVector3 target, FixVector3 upVector)
    {
        // A camera looks along its −Z, so turn its pose half way round.
        var camera = FixMatrix.CreateWorldRH(position, target - position, upVector);
        return CreateFromRotationMatrix(
            new Matrix3x3
            {
                Right = camera.Left,
                Up = camera.Up,
                Forward = camera.Backward,
            }
        );
    }

    /// <summary>The rotation without roll that turns +Z toward a direction.</summary>
    public static FixQuaternion LookAt(FixVector3 dir) => Euler(GetRotationFixVector3(dir));

    /// <summary>The (pitch, yaw, 0) in degrees that turns +Z toward a direction. No direction gives zeros.</summary>
    public static FixVector3 GetRotationFixVector3(FixVector3 fromDir)
    {
        fromDir.Normalize();
        var horizontalSquared = fromDir.x * fromDir.x + fromDir.z * fromDir.z;
        var lengthSquared = horizontalSquared + fromDir.y * fromDir.y;
        if (lengthSquared <= F64.C0)
            return FixVector3.Zero;

        Fix64 fullTurn = 360;
        var pitch = fullTurn * Fix64.Acos(Fix64.Sqrt(horizontalSquared / lengthSquared)) / Fix64.PiTimes2;
        if (fromDir.y > F64.C0)
            pitch = fullTurn - pitch;

        var yaw = fullTurn * Fix64.Atan2(fromDir.x, fromDir.z) / Fix64.PiTimes2;
        if (yaw < F64.C0)
            yaw += F64.C180;
        if (fromDir.x < F64.C0)
            yaw += F64.C180;
        return new(pitch, yaw, F64.C0);
    }

    /// <summary>The shortest rotation from one unit vector to another.</summary>
    public static void GetQuaternionBetweenNormalizedVectors(ref FixVector3 v1, ref FixVector3 v2, out FixQuaternion q)
    {
        var cosine = FixVector3.Dot(v1, v2);
        if (cosine < F64.Cm0p9999)
        {
            q = HalfTurnAcross(v1);
        }
        else
        {
            var axis = FixVector3.Cross(v1, v2);
            q = new(axis.x, axis.y, axis.z, cosine + F64.C1);
        }
        q.Normalize();
    }

    /// <summary>The angle of a rotation, in [0, π].</summary>
    public static Fix64 GetAngleFromQuaternion(ref FixQuaternion q)
    {
        var cosine = Fix64.Abs(q.w);
        return cosine > F64.C1 ? F64.C0 : F64.C2 * Fix64.Acos(cosine);
    }

    /// <summary>
    /// The unit axis of a rotation and its angle in [0, π]. No rotation gives the up vector and zero.
    /// </summary>
    public static void GetAxisAngleFromQuaternion(ref FixQuaternion q, out FixVector3 axis, out Fix64 angle)
    {
        var shorter = q.w > F64.C0 ? q : -q;
        axis = new(shorter.x, shorter.y, shorter.z);
        if (axis.LengthSquared() > F64.C1em14)
        {
            axis.Normalize();
            angle = GetAngleFromQuaternion(ref shorter);
        }
        else
        {
            axis = FixVector3.Up;
            angle = F64.C0;
        }
    }

    private static (Fix64 Sine, Fix64 Cosine) SinCosOfHalf(Fix64 angle)
    {
        var half = angle * F64.C0p5;
        return (Fix64.Sin(half), Fix64.Cos(half));
    }

    /// <summary>The component c for which the signed diagonal sum is 4c² − 1, and 1 / 4c.</summary>
    private static Fix64 ComponentFromDiagonal(Fix64 diagonalSum, out Fix64 inverse)
    {
        var fourTimes = Fix64.Sqrt(diagonalSum + F64.C1) * F64.C2;
        inverse = F64.C1 / fourTimes;
        return fourTimes * F64.C0p25;
    }

    /// <summary>A half turn, not normalized, about some axis perpendicular to v.</summary>
    private static FixQuaternion HalfTurnAcross(FixVector3 v)
    {
        var size = FixVector3.Abs(v);
        if (size.x < size.y && size.x < size.z)
            return new(0, -v.z, v.y, 0);
        return size.y < size.z ? new(-v.z, 0, v.x, 0) : new(-v.y, v.x, 0, 0);
    }
}
