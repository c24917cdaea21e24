/*
 * Lets the base class find the contacts, then drops those that reach the convex's own triangle
 * from its back, and reports false when none remain.
 */
namespace Kelvane.Physics.Collision.Testers;

/// <summary>Tests a triangle against a convex that is itself a triangle, and may be one-sided too.</summary>
public sealed class TriangleTrianglePairTester : TriangleConvexPairTester
{
    public override bool GenerateContactCandidates(TriangleShape triangle, out TinyStructList<ContactData> contactList)
    {
        if (!base.GenerateContactCandidates(triangle, out contactList))
            return false;
        var own = (TriangleShape)convex;
        if (own.sidedness == TriangleSidedness.DoubleSided)
            return true;

        var cross = own.GetCross();
        // Runs backwards so that a removal disturbs only indexes already visited.
        for (int i = contactList.Count - 1; i >= 0; i--)
        {
            contactList.Get(i, out var contact);
            // For a clockwise triangle with cross (0, 0, 1), the normal (0, 0, −1) gives 1 and is
            // dropped; a perpendicular normal gives 0 and stays.
            if (own.sidedness.LeavesFront(-FixVector3.Dot(cross, contact.Normal)))
                contactList.RemoveAt(i);
        }
        return contactList.Count > 0;
    }
}
