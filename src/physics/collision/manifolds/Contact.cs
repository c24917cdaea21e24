namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>
/// A live contact in world space. Its manifold updates it each step and reuses it once it is removed.
/// </summary>
public class Contact
{
    /// <inheritdoc cref="ContactData.PenetrationDepth"/>
    public Fix64 PenetrationDepth;

    /// <inheritdoc cref="ContactData.Id"/>
    public int Id = -1;

    /// <inheritdoc cref="ContactData.Normal"/>
    public FixVector3 Normal;
    public FixVector3 Position;

    public void Setup(ref ContactData candidate)
    {
        Id = candidate.Id;
        MoveTo(candidate);
    }

    public override string ToString() => $"Position: {Position} Normal: {Normal} Depth: {PenetrationDepth}";

    /// <summary>Takes everything but the id.</summary>
    internal void MoveTo(in ContactData candidate)
    {
        PenetrationDepth = candidate.PenetrationDepth;
        Normal = candidate.Normal;
        Position = candidate.Position;
    }
}
