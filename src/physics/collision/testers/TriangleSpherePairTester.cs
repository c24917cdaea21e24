/*
 * Turns the triangle's point nearest the sphere's centre into at most one contact. The triangle
 * comes in the sphere's frame, so the centre is the origin. Initialize must supply the sphere
 * first; GenerateContactCandidates then rejects a one-sided triangle met from behind, compares the
 * distance with the summed margins and stores the region for GetRegion.
 */
namespace Kelvane.Physics.Collision.Testers;

/// <summary>Tests a triangle against a sphere by the triangle's point nearest the centre.</summary>
public sealed class TriangleSpherePairTester : TrianglePairTester
{
    private SphereShape sphere = null!;
    private VoronoiRegion lastRegion;

    public override bool ShouldCorrectContactNormal => false;

    public override void Initialize(ConvexShape convex) => sphere = (SphereShape)convex;

    public override bool GenerateContactCandidates(TriangleShape triangle, out TinyStructList<ContactData> contactList)
    {
        contactList = default;
        var normal = GetPlaneNormal(triangle);
        // Only the sign matters for the side test, so the normal need not have unit length.
        var planeOffset = FixVector3.Dot(normal, triangle.vA);
        if (triangle.sidedness.LeavesFront(planeOffset))
            return false;

        FixVector3 center = default;
        lastRegion = Toolbox.GetClosestPointOnTriangleToPoint(
            ref triangle.vA,
            ref triangle.vB,
            ref triangle.vC,
            ref center,
            out var nearest
        );
        var distanceSquared = nearest.LengthSquared();
        var margin = triangle.collisionMargin + sphere.collisionMargin;
        if (distanceSquared > margin * margin)
            return false;

        ContactData contact;
        if (distanceSquared < Toolbox.Epsilon)
        {
            // The centre lies on the triangle. A one-sided triangle pushes the sphere out of its front.
            bool along =
                triangle.sidedness == TriangleSidedness.Counterclockwise
                || (triangle.sidedness == TriangleSidedness.DoubleSided && planeOffset < F64.C0);
            contact = new(center, FixVector3.Normalize(along ? normal : -normal), margin);
        }
        else
        {
            // The branch above keeps this divisor from being zero. With margins summing to 1 and a
            // distance of 0.75, the depth is 0.25.
            var distance = Fix64.Sqrt(distanceSquared);
            contact = new(nearest, nearest / distance, margin - distance);
        }
        contactList.Add(ref contact);
        return true;
    }

    /// <summary>
    /// Meaningful only after candidates were generated: a call that ends at the sidedness test
    /// leaves the earlier region in place.
    /// </summary>
    public override VoronoiRegion GetRegion(TriangleShape triangle, ref ContactData contact) => lastRegion;

    public override void CleanUp()
    {
        sphere = null!;
        lastRegion = default;
        Updated = false;
    }

    private static FixVector3 GetPlaneNormal(TriangleShape triangle)
    {
        // Corners in a line give no cross product, so the direction from the centre to the
        // centroid replaces it, and the up vector if that is too short as well.
        var normal = triangle.GetCross();
        if (normal.LengthSquared() < DegenerateLengthSquared)
            normal = triangle.GetCentroid();
        return normal.LengthSquared() < DegenerateLengthSquared ? Toolbox.UpVector : normal;
    }
}
