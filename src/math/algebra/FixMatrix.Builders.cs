/*
 * Builds translation, scale, rotation, camera and projection matrices for row vectors. Scales and
 * rotations are made as 3×3 matrices and then widened to 4×4. The camera builders form a chain:
 * look-at turns a target into a direction, the world builder turns a direction into a pose, and
 * the view builder inverts that pose. Where a builder comes in two forms, the out form calls the
 * by-value form, so a change belongs in the latter.
 */
namespace Kelvane.Mathematics.Algebra;

public partial struct FixMatrix
{
    public static FixMatrix CreateTranslation(FixVector3 translation) => Identity with { Translation = translation };

    public static void CreateTranslation(ref FixVector3 translation, out FixMatrix translationMatrix) =>
        translationMatrix = CreateTranslation(translation);

    public static FixMatrix CreateScale(Fix64 x, Fix64 y, Fix64 z) =>
        Matrix3x3.ToMatrix4X4(Matrix3x3.CreateScale(x, y, z));

    public static void CreateScale(Fix64 x, Fix64 y, Fix64 z, out FixMatrix scaleMatrix) =>
        scaleMatrix = CreateScale(x, y, z);

    public static FixMatrix CreateScale(FixVector3 scale) => CreateScale(scale.x, scale.y, scale.z);

    public static void CreateScale(ref FixVector3 scale, out FixMatrix scaleMatrix) => scaleMatrix = CreateScale(scale);

    public static FixMatrix CreateFromQuaternion(FixQuaternion quaternion) =>
        Matrix3x3.ToMatrix4X4(Matrix3x3.CreateFromQuaternion(quaternion));

    public static void CreateFromQuaternion(ref FixQuaternion quaternion, out FixMatrix result) =>
        result = CreateFromQuaternion(quaternion);

    /// <summary>The rotation by an angle in radians about a unit axis.</summary>
    public static FixMatrix CreateFromAxisAngle(FixVector3 axis, Fix64 angle) =>
        Matrix3x3.ToMatrix4X4(Matrix3x3.CreateFromAxisAngle(axis, angle));

    public static void CreateFromAxisAngle(ref FixVector3 axis, Fix64 angle, out FixMatrix result) =>
        result = CreateFromAxisAngle(axis, angle);

    /// <summary>The pose of a right-handed camera, which looks along its own −Z.</summary>
    public static FixMatrix CreateWorldRH(FixVector3 position, FixVector3 forward, FixVector3 upVector)
    {
        // Dividing by the negated length normalises and reverses in one step, because row 3 must
        // point away from the view. A forward of (0, 0, −2) gives z = (0, 0, 1). The direction may
        // have any length except zero.
        var z = forward / -forward.Length();
        // The up vector need be neither unit nor perpendicular to forward, but it must not be
        // parallel to it, as the cross product would then be zero. With up (0, 1, 0) and z (0, 0,
        // 1), x is (1, 0, 0).
        var x = FixVector3.Normalize(FixVector3.Cross(upVector, z));
        return new()
        {
            Right = x,
            Up = FixVector3.Cross(z, x),
            Forward = z,
            Translation = position,
            M44 = F64.C1,
        };
    }

    public static void CreateWorldRH(
        ref FixVector3 position,
        ref FixVector3 forward,
        ref FixVector3 upVector,
        out FixMatrix worldMatrix
    ) => worldMatrix = CreateWorldRH(position, forward, upVector);

    /// <summary>The transform from the world into a right-handed camera's space: the inverse of its pose.</summary>
    public static FixMatrix CreateViewRH(FixVector3 position, FixVector3 forward, FixVector3 upVector) =>
        InvertRigid(CreateWorldRH(position, forward, upVector));

    public static void CreateViewRH(
        ref FixVector3 position,
        ref FixVector3 forward,
        ref FixVector3 upVector,
        out FixMatrix viewMatrix
    ) => viewMatrix = CreateViewRH(position, forward, upVector);

    /// <summary>The view matrix of a right-handed camera that faces a target.</summary>
    public static FixMatrix CreateLookAtRH(FixVector3 position, FixVector3 target, FixVector3 upVector) =>
        CreateViewRH(position, target - position, upVector);

    /// <summary>
    /// The offset to the target needs no normalising, since the pose builder divides by its length,
    /// but the target must differ from the position.
    /// </summary>
    public static void CreateLookAtRH(
        ref FixVector3 position,
        ref FixVector3 target,
        ref FixVector3 upVector,
        out FixMatrix viewMatrix
    ) => viewMatrix = CreateLookAtRH(position, target, upVector);

    /// <summary>A right-handed parallel projection onto x and y in [−1, 1] and depth in [0, 1].</summary>
    public static void CreateOrthographicRH(
        Fix64 left,
        Fix64 right,
        Fix64 bottom,
        Fix64 top,
        Fix64 zNear,
        Fix64 zFar,
        out FixMatrix projection
    )
    {
        var width = right - left;
        var height = top - bottom;
        var depth = zFar - zNear;
        // The z scale is negative because visible points have negative z. With near 1 and far 5
        // the scale and offset are both −0.25, so z = −1 maps to 0 and z = −5 to 1. The bounds in
        // each pair must differ, as their differences are divisors.
        projection = CreateScale(F64.C2 / width, F64.C2 / height, Fix64.MinusOne / depth);
        projection.Translation = new((left + right) / -width, (bottom + top) / -height, zNear / -depth);
    }

    /// <summary>A right-handed perspective projection with depth in [0, 1], from a vertical angle in radians.</summary>
    public static FixMatrix CreatePerspectiveFieldOfViewRH(
        Fix64 fieldOfView,
        Fix64 aspectRatio,
        Fix64 nearClip,
        Fix64 farClip
    )
    {
        // Half the angle spans from the view axis to the top edge, so a point on that edge lands
        // on y = 1 after the divide.
        var heightScale = F64.C1 / Fix64.Tan(fieldOfView / F64.C2);
        // Negative when far exceeds near. Near 1 and far 5 give −1.25: z = −1 yields depth 0, and
        // z = −5 yields 6.25 − 1.25 = 5, which divided by w = 5 is 1. M34 makes w equal −z, and
        // M44 stays zero so that nothing is added to it.
        var depthScale = farClip / (nearClip - farClip);
        return new()
        {
            M11 = heightScale / aspectRatio,
            M22 = heightScale,
            M33 = depthScale,
            M34 = Fix64.MinusOne,
            M43 = nearClip * depthScale,
        };
    }

    public static void CreatePerspectiveFieldOfViewRH(
        Fix64 fieldOfView,
        Fix64 aspectRatio,
        Fix64 nearClip,
        Fix64 farClip,
        out FixMatrix perspective
    ) => perspective = CreatePerspectiveFieldOfViewRH(fieldOfView, aspectRatio, nearClip, farClip);
}
