namespace Kelvane.Lockstep.Rollback;

/// <summary>State that contributes to the checksum which peers compare.</summary>
public interface IHashCode
{
    int GetHash(ref int idx);
}
