using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

/// <summary>
/// Each kind of body is set down on each kind of ground, at five widths and in both orders of addition.
/// </summary>
public class RestingTests
{
    private static readonly int[] Widths = [10, 100, 216, 250, 1000];

    public static TheoryData<Kind> Grounds => [.. Enum.GetValues<Kind>()];

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Every_body_rests_at_sixty_steps_a_second(Kind ground) =>
        AssertAllRest(Exhibits.Movable, ground, F(1.0 / 60), steps: 200);

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Every_body_rests_at_the_game_s_long_step(Kind ground) =>
        AssertAllRest(Exhibits.Movable, ground, GameStep, steps: 100);

    [Theory]
    [InlineData(Kind.Capsule)]
    [InlineData(Kind.Triangle)]
    [InlineData(Kind.MobileMesh)]
    public void A_body_rests_on_a_double_sided_mesh_at_any_place_and_heading(Kind kind)
    {
        for (int i = 0; i < 120; i++)
        {
            var spot = V(i * 37 % 60 - 29.7, kind == Kind.MobileMesh ? 0.035 : -0.005, i * 23 % 59 - 29.2);
            var body = Exhibits.Body(kind, spot);
            body.Rotation = FixQuaternion.Concatenate(body.Rotation, Turn(FixVector3.Up, 3 * i));
            body.ActivityInformation.IsAlwaysActive = true;
            WithGravity(Exhibits.Ground(Kind.StaticMesh, 100), body).Step(100);
            AssertNear(0, Exhibits.Extent(body).Min.y, 0.05);
        }
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.StaticMesh)]
    public void A_triangle_body_is_not_held_up_beyond_the_edge_of_the_ground(Kind ground)
    {
        // Two corners and the centre overhang.
        var body = Exhibits.Body(Kind.Triangle, V(0, -0.005, -5.2));
        WithGravity(Exhibits.Ground(ground, 10), body).Step(20);
        Assert.True(body.Position.y < -5);
    }

    [Fact]
    public void A_sleeping_body_keeps_its_footing_in_the_step_in_which_another_hits_it()
    {
        var sleeper = new Sphere(V(0, 0.495, 0), F(0.5), 1);
        var space = WithGravity(new Box(V(0, -2, 0), 20, 4, 20), sleeper);
        space.Step(200);
        Assert.False(sleeper.ActivityInformation.IsActive);
        int partings = 0;
        sleeper.CollisionInformation.Events.CollisionEnded += (_, _, _) => partings++;

        space.Add(new Sphere(V(0, 1.45, 0), F(0.5), 1) { LinearVelocity = V(0, -20, 0) });
        space.Step(1);

        // Without the ground, the two would go on together at half the speed.
        Assert.True(sleeper.ActivityInformation.IsActive);
        AssertNear(0, sleeper.LinearVelocity.y, 1);
        Assert.Equal(0, partings);
    }

    private static void AssertAllRest(IEnumerable<Kind> bodies, Kind ground, Fix64 dt, int steps)
    {
        var failures =
            from body in bodies
            from width in Widths
            from bodyFirst in (bool[])[false, true]
            let problem = Rest(body, ground, width, bodyFirst, dt, steps)
            where problem != null
            select $"{body} on {ground} {width} wide, added {(bodyFirst ? "first" : "last")}: {problem}";
        string report = string.Join('\n', failures);
        Assert.True(report.Length == 0, report);
    }

    private static string? Rest(Kind bodyKind, Kind groundKind, int width, bool bodyFirst, Fix64 dt, int steps)
    {
        // Round ground is level only at its top. On flat ground the two spots lie on either side of both diagonals.
        bool round = groundKind is Kind.Sphere or Kind.Capsule;
        double side =
            round ? 0
            : bodyFirst ? width
            : -width;

        // The body starts 0.005 into contact. Between two meshes that contact is made by a margin of 0.04.
        bool twoMeshes = bodyKind == Kind.MobileMesh && groundKind >= Kind.MobileMesh;
        var spot = V(0.17 * side, twoMeshes ? 0.035 : -0.005, 0.06 * side);
        var body = Exhibits.Body(bodyKind, spot);

        // Sleep would hide a slow sinking, so it is allowed only where the body could roll away.
        body.ActivityInformation.IsAlwaysActive = !round;
        var ground = Exhibits.Ground(groundKind, width);
        var space = bodyFirst ? WithGravity(body, ground) : WithGravity(ground, body);
        space.TimeStepSettings.TimeStepDuration = dt;
        space.Step(steps);

        double lowest = (double)Exhibits.Extent(body).Min.y;
        double drift = (double)((body.Position - spot) with { y = 0 }).Length();
        return Math.Abs(lowest) > 0.05 || drift > 1 ? $"lowest point at {lowest:F3}, moved by {drift:F2}" : null;
    }
}
