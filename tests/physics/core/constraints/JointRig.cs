using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core.Constraints;

/// <summary>
/// Two unlike, turned bodies that share an anchor, with their relative motion measured from the poses alone.
/// </summary>
internal sealed class JointRig
{
    // A tilted right-handed frame: U × W = N. The anchor lies along U from A, and B further along it.
    public static readonly FixVector3 N = FixVector3.Normalize(V(1, 2, 2));
    public static readonly FixVector3 U = FixVector3.Normalize(V(2, 1, -2));
    public static readonly FixVector3 W = FixVector3.Cross(N, U);
    public static readonly FixVector3 Anchor = V(3, -2, 5);

    private static readonly FixQuaternion StartA = Turn(V(3, -1, 2), 50);
    private static readonly FixQuaternion StartB = Turn(V(-1, 4, 1), 110);

    public Box A { get; } = Free(new Box(Anchor - U, 2, 3, 2, 3) { Rotation = StartA });

    public Box B { get; } = Free(new Box(Anchor + U, 3, 2, 2, 2) { Rotation = StartB });

    /// <summary>How far B's anchor has moved from A's, with A turned back to its start.</summary>
    public FixVector3 Shift
    {
        get
        {
            var anchorB = B.Position - FixQuaternion.Transform(U, B.Rotation * FixQuaternion.Conjugate(StartB));
            return FixQuaternion.Transform(anchorB - A.Position, UndoA) - U;
        }
    }

    /// <summary>The rotation vector of B's turn, with A turned back to its start.</summary>
    public FixVector3 Twist => RotationVector(RelativeTurn);

    private FixQuaternion UndoA => StartA * FixQuaternion.Conjugate(A.Rotation);

    private FixQuaternion RelativeTurn => UndoA * B.Rotation * FixQuaternion.Conjugate(StartB);

    /// <summary>Takes away damping, stabilization, sleep and collisions.</summary>
    public static Box Free(Box body)
    {
        body.LinearDamping = body.AngularDamping = 0;
        body.ActivityInformation.IsAlwaysActive = true;
        body.ActivityInformation.AllowStabilization = false;
        body.CollisionInformation.CollisionRules.Personal = CollisionRule.NoBroadPhase;
        return body;
    }

    /// <summary>A free body with the identity as its inertia.</summary>
    public static Box Unit(FixVector3 position = default, int mass = 1) =>
        Free(new Box(position, 1, 1, 1, mass) { LocalInertiaTensorInverse = Matrix3x3.Identity });

    public static FixVector3 RotationVector(FixQuaternion q)
    {
        var (x, y, z, w) = ((double)q.x, (double)q.y, (double)q.z, (double)q.w);
        double sine = Math.Sqrt(x * x + y * y + z * z);
        double scale = sine == 0 ? 0 : Math.CopySign(2 * Math.Atan2(sine, Math.Abs(w)) / sine, w);
        return V(x * scale, y * scale, z * scale);
    }

    public static FixQuaternion By(FixVector3 axis, double radians) =>
        FixQuaternion.CreateFromAxisAngle(axis, F(radians));

    public static Fix64 Dot(FixVector3 a, FixVector3 b) => FixVector3.Dot(a, b);

    /// <summary>Where a direction of B now points, with A turned back to its start.</summary>
    public FixVector3 Carried(FixVector3 direction) => FixQuaternion.Transform(direction, RelativeTurn);

    public Space With(SolverUpdateable constraint) => Weightless(A, B, constraint);

    public void MoveB(FixVector3 direction, double distance) => B.Position += direction * F(distance);

    /// <summary>Turns B about the anchor.</summary>
    public void TurnB(FixVector3 axis, double radians)
    {
        B.Position = Anchor + FixQuaternion.Transform(B.Position - Anchor, By(axis, radians));
        B.Rotation = By(axis, radians) * B.Rotation;
    }

    /// <summary>
    /// Sets both bodies moving, the one way or the other, then checks that one iteration keeps their momentum about the
    /// origin. Returns the size of the iteration's impulse.
    /// </summary>
    public Fix64 IterateKeepingAngularMomentum(SolverUpdateable constraint, int sense = 1)
    {
        (A.LinearVelocity, A.AngularVelocity) = (V(1, -2, 0.5) * sense, V(-1, 0.3, 2) * sense);
        (B.LinearVelocity, B.AngularVelocity) = (V(-1, 1, 2) * sense, V(2, 1, -0.5) * sense);
        static FixVector3 About(Entity e) => e.AngularMomentum + FixVector3.Cross(e.Position, e.LinearMomentum);
        var before = About(A) + About(B);

        constraint.Update(GameStep);
        var impulse = constraint.SolveIteration();
        AssertNear(before, About(A) + About(B), 1e-5);
        return impulse;
    }

    /// <summary>Checks also that the iteration acts.</summary>
    public void IterateOnceKeepingAngularMomentum(SolverUpdateable constraint) =>
        Assert.True(IterateKeepingAngularMomentum(constraint) > F(0.1));

    /// <summary>Steps from rest each time, so that only the correction of position moves the bodies.</summary>
    public void Relax(Space space, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            A.LinearVelocity = A.AngularVelocity = B.LinearVelocity = B.AngularVelocity = default;
            space.Step();
            AssertNear(default, A.LinearMomentum + B.LinearMomentum);
        }
    }
}
