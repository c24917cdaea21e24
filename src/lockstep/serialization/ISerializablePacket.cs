namespace Kelvane.Lockstep.Serialization;

/// <summary>An object that converts to and from a whole byte array.</summary>
public interface ISerializablePacket
{
    byte[] ToBytes();

    void FromBytes(byte[] bytes);
}
