using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

/// <summary>Contacts where the portal searches are allowed no iterations, so that every surface cast fails.</summary>
[Collection(ProcessWideSettings.Name)]
public class PortalLimitTests
{
    // A slope whose front faces up and away, so that the up normal of a failed cast would push the box through it.
    [Theory]
    [InlineData(TriangleSidedness.DoubleSided)]
    [InlineData(TriangleSidedness.Clockwise)]
    [InlineData(TriangleSidedness.Counterclockwise)]
    public void A_box_in_a_triangle_gets_no_deeper_contact_than_the_two_shapes_span_when_every_cast_fails(
        TriangleSidedness sidedness
    )
    {
        var (a, b, c) = (V(-3, -2.1, -2.7), V(3.3, 1.9, -3), V(0.4, 0.3, 3.1));
        var triangle = new TriangleShape { Sidedness = sidedness };
        (triangle.vA, triangle.vB, triangle.vC) = sidedness == TriangleSidedness.Clockwise ? (a, c, b) : (a, b, c);
        var box = new BoxShape(1, 1, 1);
        var tester = new TriangleConvexPairTester { state = TriangleConvexPairTester.CollisionState.Deep };
        tester.Initialize(box);
        var limit = MPRToolbox.OuterIterationLimit;
        TinyStructList<ContactData> contacts;
        try
        {
            MPRToolbox.OuterIterationLimit = -1;
            tester.GenerateContactCandidates(triangle, out contacts);
        }
        finally
        {
            MPRToolbox.OuterIterationLimit = limit;
        }

        // The centre of the box lies 0.07 from the slope, so the sphere inside it still holds the box out.
        Assert.NotEqual(0, contacts.Count);
        var span = 2 * (double)(box.MaximumRadius + triangle.MaximumRadius);
        for (int i = 0; i < contacts.Count; i++)
        {
            contacts.Get(i, out var contact);
            Assert.InRange((double)contact.PenetrationDepth, 0, span);
        }
    }
}
