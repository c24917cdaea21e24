/*
 * Tests two-body joints, and the spring and basis helpers behind them, on small scenes with known
 * answers. The joint theories share one table, in which each entry can build a joint, push the
 * pair out of place and measure the error from the poses alone, so a joint's own error report is
 * never what judges it. Each theory takes a name, creates a fresh rig, builds the joint while the
 * pair is still in place, and only then disturbs it and runs the solver. The facts below them
 * cover what the table cannot: world connections, kinematic pairs, degenerate axes, incomplete
 * joints and the values that a prestep reports.
 */
using static Kelvane.Physics.Tests.Core.Constraints.JointRig;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core.Constraints;

public class JointTests
{
    /// <summary>Each joint, a way to put it 0.2 out, and its error as the poses show it.</summary>
    private static readonly Dictionary<
        string,
        (Func<JointRig, Joint> Make, Action<JointRig> Disturb, Func<JointRig, Fix64> Error)
    > Joints = new()
    {
        ["ball socket"] = (r => new BallSocketJoint(r.A, r.B, Anchor), r => r.MoveB(N, 0.2), r => r.Shift.Length()),
        ["distance"] = (
            r => new DistanceJoint(r.A, r.B, Anchor - N, Anchor),
            r => r.MoveB(N, 0.2),
            r => (r.Shift + N).Length() - 1
        ),
        ["line"] = (
            r => new PointOnLineJoint(r.A, r.B, Anchor - W, W * 2, Anchor),
            r => r.MoveB(N * F(0.6) + U * F(0.8), 0.2),
            r => FixVector3.Cross(r.Shift, W).Length()
        ),
        ["plane"] = (
            r => new PointOnPlaneJoint(r.A, r.B, Anchor - W, N * 2, Anchor),
            r => r.MoveB(N, 0.2),
            r => Dot(r.Shift, N)
        ),
        ["no rotation"] = (r => new NoRotationJoint(r.A, r.B), r => r.TurnB(N, 0.2), r => r.Twist.Length()),
        ["revolute"] = (
            r => new RevoluteAngularJoint(r.A, r.B, N * 2),
            r => r.TurnB(U, 0.2),
            r => (r.Carried(N) - N).Length()
        ),
        ["swivel"] = (
            r => new SwivelHingeAngularJoint(r.A, r.B, N * 2, U * 3),
            r => r.TurnB(W, -0.2),
            r => Dot(r.Carried(U), N)
        ),
        ["twist"] = (r => new TwistJoint(r.A, r.B, N * 2, N), r => r.TurnB(N, 0.2), r => Dot(r.Twist, N)),
    };

    /// <summary>
    /// Only the key goes to the runner, and each theory looks its delegates up again in Joints. A
    /// new table entry therefore joins the theories that use Names without further work.
    /// </summary>
    public static TheoryData<string> Names => [.. Joints.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_joint_removes_its_error_and_keeps_momentum(string name)
    {
        var (rig, (make, disturb, error)) = (new JointRig(), Joints[name]);
        // The joint has to be made before the pair is disturbed. Its world anchors and axes are
        // fixed to the bodies in the poses they have at that moment, so building it afterwards
        // would take the displaced pose as the one to keep, with no error to remove.
        var space = rig.With(make(rig));
        disturb(rig);
        AssertNear(0.2, error(rig), 0.002);

        // The default spring removes 0.4 of the error in a step of 0.1 s.
        rig.Relax(space, 1);
        // One step leaves 0.2 × 0.6 = 0.12. Forty more would leave about 0.12 × 0.6^40, far below
        // the 1e-4 allowed next.
        AssertNear(0.12, error(rig), 0.005);
        rig.Relax(space, 40);
        AssertNear(0, error(rig), 1e-4);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void One_iteration_stops_the_error_growing_and_keeps_angular_momentum(string name)
    {
        var (rig, (make, _, error)) = (new JointRig(), Joints[name]);
        rig.IterateOnceKeepingAngularMomentum(make(rig));
        // The stepped space is given the two bodies but not the joint, so nothing corrects the
        // pair here. The error starts at zero, and 2e-5 after 0.001 s means that the single
        // iteration left at most about 0.02 a second of speed against the joint.
        Fixtures.SteppedBy(F(0.001), rig.A, rig.B).Step();
        AssertNear(0, error(rig), 2e-5);
    }

    /// <summary>The joints whose error the pair's turn leaves alone: all but the ball socket's world-aligned gap.</summary>
    public static TheoryData<string> TurnFree => [.. Joints.Keys.Where(name => name != "ball socket")];

    /// <summary>
    /// A joint that is out and whose error turns with the pair pushes its two bodies at one point of space, or twists
    /// them alike, so that it turns the pair about no point. A line's impulse on A acts at B's point, not at the foot
    /// of the line, where it used to spin a light body that carries the line.
    /// </summary>
    [Theory]
    [MemberData(nameof(TurnFree))]
    public void An_iteration_from_a_joint_that_is_out_keeps_angular_momentum(string name)
    {
        var (rig, (make, disturb, _)) = (new JointRig(), Joints[name]);
        var joint = make(rig);
        disturb(rig);
        disturb(rig);
        rig.IterateOnceKeepingAngularMomentum(joint);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_corrective_speed_is_capped_and_a_huge_cap_changes_nothing(string name)
    {
        var (make, disturb, error) = Joints[name];
        // Returns how much error one step removes under the given cap. Each call builds its own
        // rig, so that no velocity or stored impulse from one cap reaches the next.
        Fix64 Corrected(Fix64 cap)
        {
            var rig = new JointRig();
            var joint = make(rig);
            joint.MaxCorrectiveVelocity = cap;
            disturb(rig);
            var start = error(rig);
            rig.Relax(rig.With(joint), 1);
            return start - error(rig);
        }
        // Uncapped, the spring would remove 0.08 of the 0.2 in this step. A cap of 0.1 a second
        // over 0.1 s allows only 0.01.
        AssertNear(0.01, Corrected(F(0.1)), 5e-4);
        // Squared, 50,000 is 2.5e9, beyond the roughly 2.1e9 that a Fix64 can hold, and
        // Fix64.MaxValue is far beyond it. The two must agree exactly, so a cap whose square does
        // not fit has to act as no cap at all.
        Assert.Equal(Corrected(Fix64.MaxValue), Corrected(50_000));
    }

    [Fact]
    public void A_hanging_body_is_held_by_its_weight_and_stretches_the_spring()
    {
        var body = Unit(V(0, -1, 0));
        var joint = new BallSocketJoint(null, body, default);
        WithGravity(body, joint).Step();
        // Raw values are in units of 2^-32. The impulse is about 2.4523, close to the weight of
        // 24.525 over 0.1 s. The small speed left, about -1.6e-4, is that impulse times the
        // spring's softness of about 6.7e-5.
        Assert.Equal((10532705930, -702176), (joint.TotalImpulse.y.RawValue, body.LinearVelocity.y.RawValue));

        var heavy = Unit(V(0, -1, 0), 1000);
        WithGravity(heavy, new BallSocketJoint(null, heavy, default)).Step(100);
        // At rest the spring stretches by weight over stiffness, 24,525 / 600,000 ≈ 0.041, so the
        // body hangs that much lower than its starting distance of 1.
        AssertNear(-1 - 1000 * 24.525 / 600_000, heavy.Position.y, 1e-5);
    }

    [Fact]
    public void A_far_anchor_is_approached_at_the_capped_speed()
    {
        var body = Unit();
        var joint = new BallSocketJoint(null, body, default) { MaxCorrectiveVelocity = 2 };
        // The body is moved after the joint has taken its anchor. The spring then asks for 4 ×
        // 12,000 = 48,000 a second, whose square of about 2.3e9 does not fit in a Fix64, yet the
        // result must still be the cap of 2 towards the anchor.
        body.Position = V(12_000, 0, 0);
        Weightless(body, joint).Solver.Update();
        AssertNear(V(-2, 0, 0), body.LinearVelocity, 1e-3);
    }

    [Fact]
    public void Two_kinematic_bodies_are_never_solved_and_only_some_joints_refuse_a_direct_prestep()
    {
        // A box built without a mass is kinematic, and so is the world that null stands for, which
        // leaves these joints no body they could move.
        var platform = new Box(V(0, 1, 0), 1, 1, 1) { LinearVelocity = N };
        foreach (
            var joint in (Joint[])[new BallSocketJoint(null, platform, N), new RevoluteAngularJoint(null, platform, N)]
        )
        {
            var space = Weightless(platform, joint);
            // The step must pass without an exception although the same joint refuses a direct
            // Update below: inside a space, such a pair is skipped before its prestep. Joint and
            // platform are then removed, so that the platform can enter the next pass's space.
            space.Step();
            space.Remove(joint);
            space.Remove(platform);
            Fixtures.Refuses<InvalidOperationException>(
                "Cannot constrain two kinematic bodies.",
                () => joint.Update(GameStep)
            );
        }

        // This joint accepts the direct prestep instead of throwing. The platform was given a
        // speed along the plane's normal, so there is motion to oppose, and the iteration must
        // still report an impulse of 0.
        var plane = new PointOnPlaneJoint(null, platform, default, N, U);
        plane.Update(GameStep);
        Assert.Equal(0, plane.SolveIteration());
    }

    [Fact]
    public void Degenerate_geometry_applies_nothing()
    {
        var (r, up) = (new JointRig(), FixVector3.Up);
        r.B.AngularVelocity = up;
        r.B.LinearVelocity = N;
        // Each constraint lacks a usable direction: the distance joint's two anchors coincide, the
        // swivel's two axes are parallel, and the twist axes point opposite ways. B moves and
        // spins, so an impulse along a made-up direction would show as a change in the exact
        // comparison below.
        Weightless(
            r.A,
            r.B,
            new DistanceJoint(r.A, r.B, Anchor, Anchor),
            new SwivelHingeAngularJoint(r.A, r.B, N, N),
            new TwistJoint(r.A, r.B, up, -up),
            new TwistLimit(r.A, r.B, up, -up, 0, 0),
            new TwistMotor(r.A, r.B, up, -up)
        )
            .Solver.Update();
        Assert.Equal((N, up), (r.B.LinearVelocity, r.B.AngularVelocity));
    }

    [Fact]
    public void A_constraint_waits_for_its_connections_and_then_lists_itself_on_its_entity()
    {
        var body = Unit();
        body.LinearVelocity = N;
        // ConnectionA is left unset, which differs from setting it to null. The joint can be
        // switched on and added, but it does nothing until both connections have been assigned.
        var joint = new BallSocketJoint { ConnectionB = body };
        Assert.False(joint.IsActive);
        joint.IsActive = true;
        var space = Weightless(
            body,
            joint,
            new MaximumLinearSpeedConstraint(body, 5),
            new SingleEntityAngularMotor { IsActive = true }
        );
        space.Solver.Update();
        Assert.Equal(N, body.LinearVelocity);
        // An offset or point that belongs to a body cannot be set while that body is missing, so
        // these setters throw rather than store a value.
        Assert.Throws<InvalidOperationException>(() => joint.OffsetA = U);
        Assert.Throws<InvalidOperationException>(() => new SingleEntityLinearMotor().Point = U);

        // Assigning null connects the joint to the shared world entity, which completes it, and
        // the next update stops the body. The world entity is left out of InvolvedEntities, so the
        // body is the sole entry.
        joint.ConnectionA = null;
        space.Solver.Update();
        AssertNear(default, body.LinearVelocity, 1e-3);
        Assert.Same(TwoEntityConstraint.WorldEntity, joint.ConnectionA);
        Assert.Same(body, Assert.Single(joint.InvolvedEntities));
        Assert.Same(joint, Assert.Single(body.Constraints));
        space.Remove(joint);
        Assert.Empty(body.Constraints);
    }

    [Fact]
    public void A_blank_joint_can_be_built_from_local_geometry()
    {
        var r = new JointRig();
        // This joint never enters a space. It only converts the world geometry into each body's
        // local frame, for the blank joint to copy.
        var model = new PointOnLineJoint(r.A, r.B, Anchor - W, W, Anchor);
        var line = new PointOnLineJoint
        {
            ConnectionA = r.A,
            ConnectionB = r.B,
            LocalLineAnchor = model.LocalLineAnchor,
            LocalLineDirection = model.LocalLineDirection * 3,
            LocalPoint = model.LocalPoint,
            IsActive = true,
        };
        AssertNear(Anchor, line.Point);
        AssertNear(W, line.LineDirection);
        r.MoveB(N, 0.2);
        r.Relax(r.With(line), 30);
        AssertNear(default, FixVector3.Cross(r.Shift, W), 1e-4);
    }

    [Fact]
    public void The_reported_rows_and_mass_describe_the_last_prestep()
    {
        var (a, b) = (Unit(), Unit(V(2, 0, 0)));
        var distance = new DistanceJoint(a, b, V(0, 1, 0), V(2, 1, 0));
        distance.Update(GameStep);
        distance.GetLinearJacobianA(out var linearA);
        distance.GetAngularJacobianA(out var angularA);
        distance.GetLinearJacobianB(out var linearB);
        distance.GetAngularJacobianB(out var angularB);
        distance.GetMassMatrix(out var mass);
        // The line between the anchors runs along x. Each anchor lies 1 above its body's centre,
        // so B's angular row is (0, 1, 0) × (1, 0, 0) = (0, 0, -1), and A's rows are the negatives
        // of B's.
        Assert.Equal((V(-1, 0, 0), V(0, 0, 1), V(1, 0, 0), V(0, 0, -1)), (linearA, angularA, linearB, angularB));
        // Each body adds 1 for its inverse mass and 1 for its inverse inertia along the row, so
        // the effective mass is 1 / 4, less a trace of softness.
        AssertNear(0.25, mass, 1e-4);

        new BallSocketJoint(a, b, default).GetLinearJacobianB(out var x, out var y, out var z);
        Assert.Equal((V(1, 0, 0), V(0, 1, 0), V(0, 0, -1)), (x, y, z));
        var hinge = new RevoluteAngularJoint(a, b, FixVector3.Up);
        hinge.Update(GameStep);
        hinge.GetMassMatrix(out var negated);
        // Only the two inverse inertias count here, and the matrix carries a minus sign: -1 / (1 +
        // 1) = -0.5.
        AssertNear(-0.5, negated.M11, 1e-4);
    }

    [Fact]
    public void A_spring_gives_error_reduction_and_softness_from_either_kind_of_setting()
    {
        var spring = new SpringSettings();
        spring.ComputeErrorReductionAndSoftness(GameStep, 1 / GameStep, out var reduction, out var softness);
        // In units of 2^-32 these are about 4 per second, which is 0.4 of the error in a step of
        // 0.1 s, and a softness of about 6.7e-5.
        Assert.Equal((17179800000, 286329), (reduction.RawValue, softness.RawValue));

        // Negative settings are raised to 0, which is why the refusal speaks of 0 stiffness and 0
        // damping.
        spring.Stiffness = spring.Damping = -1;
        Fixtures.Refuses<InvalidOperationException>(
            "Constraints cannot have both 0 stiffness and 0 damping.",
            () => spring.ComputeErrorReductionAndSoftness(GameStep, 10, out _, out _)
        );
        spring.Advanced.UseAdvancedSettings = true;
        spring.Advanced.ErrorReductionFactor = 2;
        spring.ComputeErrorReductionAndSoftness(GameStep, 10, out reduction, out softness);
        // The factor of 2 counts as 1, since a step cannot usefully remove more than the whole
        // error: 1 × the rate of 10 gives 10.
        AssertNear(10, reduction);
        AssertNear(0.0001, softness, 1e-8);
    }

    [Fact]
    public void A_basis_normalizes_follows_its_rotation_and_refuses_skew_axes()
    {
        var quarterTurn = Matrix3x3.CreateFromQuaternion(Turn(FixVector3.Up, 90));
        var basis = new JointBasis3D();
        Assert.Equal(Matrix3x3.Identity, basis.WorldTransform);
        // The lengths 2, 3 and 0.5 are normalized away. The quarter turn about up then carries the
        // local x axis, (0, 0, 1), to (1, 0, 0) in the world. Resetting the world transform leaves
        // the local axes as they were.
        basis.SetLocalAxes(V(0, 0, 2), V(3, 0, 0), V(0, 0.5, 0), quarterTurn);
        AssertNear(V(1, 0, 0), basis.PrimaryAxis);
        basis.WorldTransform = Matrix3x3.Identity;
        AssertNear(V(0, 0, 1), basis.LocalXAxis);

        Fixtures.Refuses<ArgumentException>(
            "The axes provided to the joint transform do not form an orthonormal basis.  "
                + "Ensure that each axis is perpendicular to the other two.",
            () => basis.SetWorldAxes(N, U, U + W)
        );
        // The refused call must leave the basis untouched, so the axes have to be checked before
        // they are stored.
        Assert.Equal(Matrix3x3.Identity, basis.WorldTransform);
        Fixtures.Refuses<ArgumentException>(
            "The axes provided to the joint transform are not perpendicular.  "
                + "Ensure that the specified axes form a valid constraint.",
            () => new JointBasis2D().SetLocalAxes(V(1, 0, 0), V(1, 0.1, 0))
        );
    }
}
