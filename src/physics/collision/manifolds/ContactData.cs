namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>A contact as a value: a tester's candidate, or a copy of a live contact.</summary>
public struct ContactData : IEquatable<ContactData>
{
    /// <summary>Positive when the shapes overlap, negative while they are still apart.</summary>
    public Fix64 PenetrationDepth;

    /// <summary>Names the touching features, so that the contact is recognised in the next step; −1 for none.</summary>
    public int Id;

    /// <summary>A unit vector from the first shape toward the second.</summary>
    public FixVector3 Normal;
    public FixVector3 Position;

    public ContactData(Contact contact)
        : this(contact.Position, contact.Normal, contact.PenetrationDepth, contact.Id) { }

    internal ContactData(FixVector3 position, FixVector3 normal, Fix64 depth, int id = 0)
    {
        PenetrationDepth = depth;
        Id = id;
        Normal = normal;
        Position = position;
    }

    public readonly bool Equals(ContactData other) =>
        PenetrationDepth == other.PenetrationDepth
        && Id == other.Id
        && Normal == other.Normal
        && Position == other.Position;

    public override readonly bool Equals(object? obj) => obj is ContactData other && Equals(other);

    public override readonly int GetHashCode() => Id + Position.GetHashCode();

    public override readonly string ToString() => $"{Position}, {Normal}";
}
