/*
 * Checks the box against box collision code in two ways: with poses whose contacts can be worked
 * out by hand, and with 2000 random pairs compared with a separating-axis calculation made here
 * from projected corners. Collide runs the overload that produces contacts, insists on a hit and
 * copies the contacts out, while At, Axes and Reach supply poses, box axes and corner projections.
 * Mind the signs: a manifold contact has a positive PenetrationDepth, but BoxContactData.Depth and
 * the tested distance are negative when boxes overlap.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

public class BoxBoxTests
{
    private static readonly BoxShape Cube = new(1, 1, 1);

    [Fact]
    public void Stacked_cubes_meet_at_four_corners_and_keep_those_contacts_as_they_slide()
    {
        // The lower cube's top is at y 0.5 and the upper cube's bottom at 0.9 - 0.5 = 0.4, so
        // contacts placed on the upper cube are at 0.4 and 0.1 deep.
        ConvexCollidable<BoxShape> lower = new(Cube) { WorldTransform = At(default) },
            upper = new(Cube) { WorldTransform = At(V(0, 0.9, 0)) };
        var manifold = new BoxContactManifold();
        manifold.Initialize(lower, upper);
        manifold.Update(0);
        var contacts = manifold.Contacts.ToArray();
        Assert.Equal([5, 4, 1, 0], contacts.Select(contact => contact.Id));
        Assert.All(
            contacts,
            contact =>
            {
                AssertNear(0.4, contact.Position.y);
                AssertNear(0.1, contact.PenetrationDepth);
                Assert.Equal(FixVector3.Up, contact.Normal);
            }
        );

        upper.WorldTransform = At(V(0.005, 0.9, 0));
        manifold.Update(0);
        Assert.Equal(contacts, manifold.Contacts);
        // This array was filled before the slide, so reading 0.5 + 0.005 from it shows that the
        // update moved the existing contact objects instead of making new ones.
        AssertNear(0.505, contacts[0].Position.x);
        Assert.Equal(21962972, BoxBoxCollider.GetContactId(0, 4, 1, 5));
    }

    /// <summary>
    /// The search tries raw offsets of -50 to 49 on z and, for each, -3 to 3 on w. First throws if
    /// no candidate has equal matrix entries, so the test cannot pass with an ordinary tilt.
    /// </summary>
    [Fact]
    public void A_box_at_exactly_45_degrees_touches_only_along_its_low_edge()
    {
        // These components give a rotation matrix whose sine and cosine are the same raw value.
        var tilt = Enumerable
            .Range(-50, 100)
            .Select(nudge =>
                Turn(FixVector3.UnitZ, 45) is var q ? q with { z = Fix64.FromRaw(q.z.RawValue + nudge) } : default
            )
            .SelectMany(q =>
                Enumerable.Range(-3, 7).Select(nudge => q with { w = Fix64.FromRaw(q.w.RawValue + nudge) })
            )
            .First(q => Matrix3x3.CreateFromQuaternion(q) is var m && m.M12 == m.M22);
        // The ground's top is at y 0. The tilted cube reaches Sqrt(0.5) below its centre, which
        // puts its low edge at -0.05, running from z 9.5 to 10.5.
        var contacts = Collide(
            new(100, 1, 100),
            At(V(0, -0.5, 0)),
            Cube,
            new(V(10, Math.Sqrt(0.5) - 0.05, 10), tilt),
            out _
        );
        Assert.Equal(2, contacts.Length);
        Assert.All(
            contacts,
            contact => AssertNear(V(10, -0.05, contact.Position.z > 10 ? 10.5 : 9.5), contact.Position)
        );
    }

    [Theory]
    [InlineData(1)]
    [InlineData(1000)]
    public void Crossed_beams_meet_edge_to_edge(int length)
    {
        // Turned by 45 degrees, each beam points an edge at the other: the lower one's top edge is
        // at Sqrt(0.5) = 0.707 and the upper one's bottom edge at 1.414 - 0.1 - 0.707 = 0.607. The
        // crossing is at a fifth of the length from the middle, which is still on the lower beam.
        RigidTransform lower = new(default, Turn(FixVector3.UnitX, 45)),
            upper = new(V(0.2 * length, Math.Sqrt(2) - 0.1, 0), Turn(FixVector3.UnitZ, 45));
        var contact = Assert.Single(Collide(new(length, 1, 1), lower, new(1, 1, length), upper, out var axis));
        // The axis from this overload points from the second box to the first, opposite to the one
        // that the random test measures its gap along.
        AssertNear(FixVector3.Down, axis);
        AssertNear(V(0.2 * length, Math.Sqrt(0.5), 0), contact.Position, 1e-4);
        AssertNear(-0.1, contact.Depth, 1e-4);
    }

    [Fact]
    public void Pruning_an_octagon_keeps_its_deepest_corner()
    {
        // A quarter-symmetric cube turned by 45 degrees overlaps the other face in an octagon, so
        // eight candidates must be cut to four. The extra half degree of tilt makes the corners
        // unequally deep; without it they would all be at -0.1.
        var upper = new RigidTransform(
            V(0, 0.9, 0),
            FixQuaternion.Concatenate(Turn(FixVector3.Up, 45), Turn(V(1, 0, 0.3), 0.5))
        );
        var contacts = Collide(Cube, At(default), Cube, upper, out _);
        Assert.Equal(4, contacts.DistinctBy(contact => contact.Id).Count());
        Assert.True(contacts[0].Depth < F(-0.104));
        // Depths are negative, so the minimum is the deepest, and it must come first.
        Assert.Equal(contacts.Min(contact => contact.Depth), contacts[0].Depth);
    }

    [Fact]
    public void Random_boxes_agree_with_the_projection_of_their_corners()
    {
        // The fixed seed makes a failure repeatable, but adding or reordering draws changes all
        // the later boxes.
        var random = new Random(7);
        FixVector3 Next(double low, double high) => V(Draw(low, high), Draw(low, high), Draw(low, high));
        double Draw(double low, double high) => low + (high - low) * random.NextDouble();

        int hits = 0;
        for (int i = 0; i < 2000; i++)
        {
            FixVector3 sizeA = Next(0.3, 3),
                sizeB = Next(0.3, 3);
            BoxShape a = new(sizeA.x, sizeA.y, sizeA.z),
                b = new(sizeB.x, sizeB.y, sizeB.z);
            RigidTransform poseA = new(Next(-1.3, 1.3), Turn(Next(-1, 1), Draw(0, 360))),
                poseB = new(Next(-1.3, 1.3), Turn(Next(-1, 1), Draw(0, 360)));
            FixVector3[] axesA = Axes(poseA),
                axesB = Axes(poseB);
            // Positive when b lies wholly beyond a along the axis, negative by the overlap
            // otherwise. It depends on the direction, so the search below tries both signs.
            Fix64 Gap(FixVector3 axis) => Reach(b, poseB, axis).Min() - Reach(a, poseA, axis).Max();
            // Two boxes are apart exactly when one of 15 axes separates them: three face normals
            // of each and the nine cross products of their edges. The largest gap is therefore the
            // separation or, if negative, the shallowest overlap.
            var widest = axesA
                .Concat(axesB)
                .Concat(axesA.SelectMany(u => axesB.Select(v => FixVector3.Normalize(FixVector3.Cross(u, v)))))
                .Max(axis => MathHelper.Max(Gap(axis), Gap(-axis)));

            bool colliding = BoxBoxCollider.AreBoxesColliding(
                a,
                b,
                ref poseA,
                ref poseB,
                out var distance,
                out var axis
            );
            Assert.Equal(widest <= 0, colliding);
            if (colliding)
            {
                hits++;
                // Overwrites distance and axis, so the check at the end of the loop judges this
                // overload for overlapping boxes and the first one for separated boxes.
                Assert.True(
                    BoxBoxCollider.AreBoxesCollidingWithPenetration(a, b, ref poseA, ref poseB, out distance, out axis)
                );
                AssertNear((double)widest, distance, 1e-4);
                Assert.All(
                    Collide(a, poseA, b, poseB, out _),
                    contact => Assert.InRange((double)contact.Depth, (double)widest - 0.011, 0)
                );
            }
            // For separated boxes the reported axis need not be the widest one; it only has to
            // match its own distance.
            AssertNear((double)distance, Gap(axis), 1e-4);
        }
        // Guards the test itself: both outcomes must turn up often enough to mean something.
        Assert.InRange(hits, 500, 1500);
    }

    private static RigidTransform At(FixVector3 position) => new(position, FixQuaternion.Identity);

    private static FixVector3[] Axes(RigidTransform pose) =>
        [
            .. new[] { FixVector3.UnitX, FixVector3.UnitY, FixVector3.UnitZ }.Select(axis =>
                FixQuaternion.Transform(axis, pose.rotation)
            ),
        ];

    /// <summary>
    /// Projects the corners in world space; the smallest and largest results bound the box along
    /// the axis.
    /// </summary>
    private static IEnumerable<Fix64> Reach(BoxShape box, RigidTransform pose, FixVector3 axis) =>
        CubeVertices((double)box.Width, (double)box.Height, (double)box.Length)
            .Select(corner => FixVector3.Dot(FixQuaternion.Transform(corner, pose.rotation) + pose.Position, axis));

    private static BoxContactData[] Collide(
        BoxShape a,
        RigidTransform poseA,
        BoxShape b,
        RigidTransform poseB,
        out FixVector3 axis
    )
    {
        Assert.True(BoxBoxCollider.AreBoxesColliding(a, b, ref poseA, ref poseB, out _, out axis, out var list));
        var contacts = new BoxContactData[list.Count];
        for (int i = 0; i < contacts.Length; i++)
            list.Get(i, out contacts[i]);
        return contacts;
    }

    [Fact]
    public void A_face_answers_only_for_its_four_corners_and_edges()
    {
        var pose = At(V(1, 2, 3));
        var box = new BoxBoxCollider.OrientedBox(new BoxShape(2, 1, 4), ref pose);
        BoxBoxCollider.GetNearestFace(box, FixVector3.Up, out var face);
        Assert.Equal(FixVector3.Up, face.Normal);
        // Positions count from zero while the names count from one, and an id outside 0 to 3 reads
        // as -1.
        Assert.Equal((face.Id1, face.Id4, -1, -1), (face.GetId(0), face.GetId(3), face.GetId(-1), face.GetId(4)));
        face.GetVertex(2, out var corner);
        face.GetVertex(4, out var none);
        Assert.Equal((face.V3, Toolbox.NoVector), (corner, none));
        AssertNear(2.5, corner.y);

        // The centre is inside all four edges, and each edge lies on the plane that it bounds the face by.
        for (int i = 0; i < 4; i++)
        {
            face.GetEdge(i, out var edge);
            Assert.True(edge.IsPointInside(V(1, 2.5, 3)));
            AssertNear(0, FixVector3.Dot(edge.B, edge.Perpendicular) - edge.EdgeDistance);
            AssertNear(1, edge.Perpendicular.Length());
        }
        // Unlike ids and vertices, which answer a bad index with a marker value, an edge index out
        // of range throws.
        Assert.Throws<IndexOutOfRangeException>(() => face.GetEdge(4, out _));
    }
}
