namespace Kelvane.Physics.Collision.Testers;

/// <summary>
/// A closest-point simplex kept between calls, in each shape's own frame. The default is a cold start.
/// </summary>
public struct CachedSimplex
{
    public ContributingShapeSimplex LocalSimplexA;
    public ContributingShapeSimplex LocalSimplexB;
    public SimplexState State;
}

/// <summary>The support points of one shape that produced the vertices of a simplex.</summary>
public struct ContributingShapeSimplex
{
    public FixVector3 A;
    public FixVector3 B;
    public FixVector3 C;
    public FixVector3 D;
}
