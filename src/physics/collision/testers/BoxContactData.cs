namespace Kelvane.Physics.Collision.Testers;

/// <summary>A contact candidate of two boxes. Candidates are equal when their feature ids are.</summary>
public struct BoxContactData : IEquatable<BoxContactData>
{
    public FixVector3 Position;

    /// <summary>Zero or negative: how far the point lies behind the reference plane.</summary>
    public Fix64 Depth;
    public int Id;

    public readonly bool Equals(BoxContactData other) => Id == other.Id;

    public override readonly bool Equals(object? obj) => obj is BoxContactData other && Equals(other);

    public override readonly int GetHashCode() => Id;
}

/// <summary>Room for the eight candidates that clipping two faces can give.</summary>
public struct BoxContactDataCache
{
    public BoxContactData D1,
        D2,
        D3,
        D4,
        D5,
        D6,
        D7,
        D8;
    public byte Count;
}
