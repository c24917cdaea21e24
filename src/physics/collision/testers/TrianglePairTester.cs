namespace Kelvane.Physics.Collision.Testers;

/// <summary>Tests one triangle against one convex from step to step.</summary>
/// <remarks>
/// The triangle and the results are in the convex's frame. Normals point from the convex to the triangle.
/// </remarks>
public abstract class TrianglePairTester
{
    /// <summary>A mesh manifold's mark that the triangle was still near in this step.</summary>
    public bool Updated;

    /// <summary>Whether the last candidates' normals are too doubtful to keep on an interior edge.</summary>
    public abstract bool ShouldCorrectContactNormal { get; }

    /// <summary>A cross product with a smaller squared length gives no direction.</summary>
    private protected static Fix64 DegenerateLengthSquared => Toolbox.Epsilon * F64.C0p01;

    public abstract void Initialize(ConvexShape convex);

    public abstract bool GenerateContactCandidates(TriangleShape triangle, out TinyStructList<ContactData> contactList);

    /// <summary>The feature of the triangle that holds one of the last candidates.</summary>
    public abstract VoronoiRegion GetRegion(TriangleShape triangle, ref ContactData contact);

    /// <summary>Returns to the just-constructed state.</summary>
    public abstract void CleanUp();
}
