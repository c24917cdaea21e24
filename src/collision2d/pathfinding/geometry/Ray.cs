namespace Kelvane.Collision2D.PathFinding.Geometry;

/// <summary>A 3D ray. The constructor normalises the direction; the setters take it as it is.</summary>
public class Ray
{
    public LVector3 origin;
    public LVector3 direction;

    public Ray() { }

    public Ray(LVector3 origin, LVector3 direction) => set(origin, direction.nor());

    public Ray cpy() => new(origin, direction);

    /// <param name="_out">Not used.</param>
    public LVector3 getEndPoint(LVector3 _out, LFloat distance) => origin + direction * distance;

    public Ray set(LVector3 origin, LVector3 direction)
    {
        (this.origin, this.direction) = (origin, direction);
        return this;
    }

    public Ray set(LFloat x, LFloat y, LFloat z, LFloat dx, LFloat dy, LFloat dz) =>
        set(new LVector3(x, y, z), new LVector3(dx, dy, dz));

    public Ray set(Ray ray) => set(ray.origin, ray.direction);

    public string toString() => $"ray [{origin}:{direction}]";
}
