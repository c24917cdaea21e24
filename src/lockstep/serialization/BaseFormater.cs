using Kelvane.Lockstep.Json;

namespace Kelvane.Lockstep.Serialization;

/// <summary>The base of everything that writes itself in the lockstep byte format.</summary>
public class BaseFormater : ISerializable, ISerializablePacket
{
    public virtual void Serialize(Serializer writer) { }

    public virtual void Deserialize(Deserializer reader) { }

    /// <summary>The fields alone, with no header or length.</summary>
    public byte[] ToBytes()
    {
        var writer = new Serializer();
        Serialize(writer);
        return writer.CopyData();
    }

    /// <summary>Reads the fields. Bytes left over are ignored.</summary>
    public void FromBytes(byte[] data) => Deserialize(new Deserializer(data));

    /// <summary>
    /// Reads the fields from [offset, size). The third argument is an absolute end and not a length: given an index
    /// and a count, pass index + count.
    /// </summary>
    public void FromBytes(byte[] data, int offset, int size) => Deserialize(new Deserializer(data, offset, size));

    public static T FromBytes<T>(byte[] data)
        where T : BaseFormater, new() => FromBytes<T>(data, 0, data.Length);

    /// <inheritdoc cref="FromBytes(byte[], int, int)"/>
    public static T FromBytes<T>(byte[] data, int offset, int size)
        where T : BaseFormater, new() => new Deserializer(data, offset, size).Parse<T>();

    /// <summary>The public state as JSON, fit for a log: passwords, tokens and session hashes show as "***".</summary>
    public override string ToString() => JsonUtil.ToLoggableJson(this);
}
