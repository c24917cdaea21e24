namespace Kelvane.Physics.Collision.Shapes;

/// <summary>The centre of a shape, its volume, and its inertia about that centre for a mass of 1.</summary>
public struct ShapeDistributionInformation
{
    public Matrix3x3 VolumeDistribution;
    public FixVector3 Center;
    public Fix64 Volume;
}
