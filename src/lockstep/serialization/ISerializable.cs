namespace Kelvane.Lockstep.Serialization;

/// <summary>An object that writes its fields and reads them back in the same order.</summary>
public interface ISerializable
{
    void Serialize(Serializer writer);

    void Deserialize(Deserializer reader);
}
