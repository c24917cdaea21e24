namespace Kelvane.Lockstep.Serialization;

/// <summary>Reads an object that is written without a null flag.</summary>
public static class NetMsgExtension
{
    public static T Parse<T>(this Deserializer reader)
        where T : ISerializable, new()
    {
        var value = new T();
        value.Deserialize(reader);
        return value;
    }
}
