namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A world ray and its image in the frame of a scaled or sheared mesh. T means the same in both.</summary>
internal readonly struct MappedRay
{
    public readonly FixRay Local;
    private readonly FixRay world;
    private readonly Matrix3x3 worldToLocal;

    public MappedRay(FixRay ray, ref AffineTransform meshTransform)
    {
        AffineTransform.Invert(ref meshTransform, out var inverse);
        world = ray;
        worldToLocal = inverse.LinearTransform;
        Local = new FixRay(
            AffineTransform.Transform(ray.Position, inverse),
            Matrix3x3.Transform(ray.Direction, worldToLocal)
        );
    }

    public RayHit ToWorld(RayHit hit) =>
        hit with
        {
            Location = world.Position + world.Direction * hit.T,
            Normal = Matrix3x3.TransformTranspose(hit.Normal, worldToLocal),
        };
}
