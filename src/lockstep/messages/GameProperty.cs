/*
 * Carries a named byte array with a numeric type, in the order Name, Type, Data on both sides.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages;

/// <summary>One named value of a player's saved data.</summary>
public class GameProperty : BaseMsg
{
    public string? Name { get; set; }
    /// <summary>
    /// Travels as 16 bits, so widening it means changing both methods together.
    /// </summary>
    public short Type { get; set; }
    public byte[]? Data { get; set; }

    public override void Serialize(Serializer writer)
    {
        writer.Write(Name);
        writer.Write(Type);
        writer.Write(Data);
    }

    public override void Deserialize(Deserializer reader)
    {
        Name = reader.ReadString();
        Type = reader.ReadInt16();
        Data = reader.ReadBytes();
    }
}
