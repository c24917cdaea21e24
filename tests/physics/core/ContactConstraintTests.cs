using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core;

/// <summary>
/// Hand-made contacts between nothing (A) and one body (B), and the velocities after one solver update.
/// </summary>
public class ContactConstraintTests
{
    private static readonly FixVector3[] Corners = [V(0.5, 0, 0.5), V(-0.5, 0, -0.5), V(0.5, 0, -0.5), V(-0.5, 0, 0.5)];

    [Theory]
    [InlineData(0, 0.005, 0, 0)]
    [InlineData(0, 0.11, 0, 850488552)]
    [InlineData(0, 5, 0, 8504885742)]
    [InlineData(-2, 0, 0, -85048850)]
    [InlineData(-2, 0, 0.5, 4167394021)]
    [InlineData(-2, -0.05, 0, -2211270247)]
    [InlineData(-2, -0.05, 0.5, -2211270247)]
    public void A_contact_recovers_penetration_bounces_and_lets_a_gap_close(
        double speed,
        double depth,
        double bounciness,
        long rawResult
    )
    {
        var body = UnitBody(height: 1, V(0, speed, 0));
        Solve(
            new NonConvexContactManifoldConstraint(new SpherePairHandler()),
            body,
            [default],
            depth,
            bounciness: bounciness
        );
        Assert.Equal(rawResult, body.LinearVelocity.y.RawValue);
    }

    [Fact]
    public void Friction_at_one_contact_slows_and_spins_a_sliding_body()
    {
        var body = UnitBody(height: 1, V(5, -2, 0));
        Solve(new NonConvexContactManifoldConstraint(new SpherePairHandler()), body, [default]);
        Assert.Equal((17222393609, -4252442871), (body.LinearVelocity.x.RawValue, body.AngularVelocity.z.RawValue));
    }

    [Fact]
    public void Sliding_friction_acts_at_the_centre_of_four_contacts()
    {
        var body = UnitBody(height: 0.5, V(5, -2, 0));
        Solve(Convex(), body, Corners);
        Assert.Equal((17200359898, -40979860, 2586393), Raw(body.LinearVelocity));
        Assert.Equal((25983353, 0, -7540846), Raw(body.AngularVelocity));
    }

    [Theory]
    [InlineData(0.5, 0.5 / 1024, 0)]
    [InlineData(5, 4.29806, 1e-5)]
    public void Twist_friction_halves_the_spin_in_each_pass_up_to_its_limit(
        double spin,
        double result,
        double tolerance
    )
    {
        var body = UnitBody(height: 0.5, V(0, -2, 0));
        body.AngularVelocity = V(0, spin, 0);
        Solve(Convex(), body, Corners);
        AssertNear(result, body.AngularVelocity.y, tolerance);
    }

    [Theory]
    [InlineData(1, 10, 8.442, 0.001)]
    [InlineData(10_000, 10, 8.442, 0.001)]
    [InlineData(18_000, 10, 8.442, 0.001)]
    [InlineData(30_000, 10, 8.442, 0.001)]
    [InlineData(20_000, 0.01, 0, 0.01)]
    public void Friction_does_not_depend_on_mass(int mass, double speed, double result, double tolerance)
    {
        var body = new Box(V(0, 0.5, 0), 1, 1, 1, mass) { LinearVelocity = V(speed, -2.4525, 0) };
        Solve(Convex(), body, Corners, kinetic: 0.64);
        AssertNear(result, body.LinearVelocity.x, tolerance);
    }

    [Fact]
    public void A_fifth_contact_is_refused_and_the_last_one_takes_the_friction_with_it()
    {
        var constraint = Convex();
        var contacts = Solve(constraint, UnitBody(height: 0.5, V(5, -2, 0)), Corners);
        Assert.Throws<InvalidOperationException>(() => constraint.AddContact(new()));
        constraint.RemoveContact(new());
        Assert.Equal(contacts, constraint.ContactPenetrationConstraints.Select(member => member.Contact));

        Array.ForEach(contacts[..3], constraint.RemoveContact);
        Assert.NotEqual(default, constraint.SlidingFriction.TotalImpulse);
        constraint.RemoveContact(contacts[3]);
        Assert.Equal(default, constraint.SlidingFriction.TotalImpulse);
        Assert.All(constraint.SolverUpdateables, member => Assert.False(member.IsActive));
    }

    private static ConvexContactManifoldConstraint Convex() => new(new BoxPairHandler());

    private static (long, long, long) Raw(FixVector3 v) => (v.x.RawValue, v.y.RawValue, v.z.RawValue);

    private static Entity UnitBody(double height, FixVector3 velocity) =>
        new(new SphereShape(1), 1, Matrix3x3.Identity) { Position = V(0, height, 0), LinearVelocity = velocity };

    private static Contact[] Solve(
        ContactManifoldConstraint constraint,
        Entity body,
        FixVector3[] points,
        double depth = 0,
        double kinetic = 0.5,
        double bounciness = 0
    )
    {
        constraint.Initialize(null, body);
        constraint.UpdateMaterialProperties(null, new(1, F(kinetic), F(bounciness)));
        var contacts = Array.ConvertAll(
            points,
            point => new Contact
            {
                Position = point,
                Normal = FixVector3.Up,
                PenetrationDepth = F(depth),
            }
        );
        Array.ForEach(contacts, constraint.AddContact);
        Weightless(body, constraint).Solver.Update();
        return contacts;
    }
}
