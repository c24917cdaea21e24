/*
 * Carries a player's identifiers and property list, written and read field by field. Nothing in
 * the stream names a field, so both methods must keep the same order: UserId, Username, Datas.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages;

/// <summary>A player's saved properties.</summary>
public class GameData : BaseMsg
{
    public string? Username { get; set; }
    public long UserId { get; set; }
    public List<GameProperty?>? Datas { get; set; }

    public override void Serialize(Serializer writer)
    {
        writer.Write(UserId);
        writer.Write(Username);
        writer.Write(Datas);
    }

    public override void Deserialize(Deserializer reader)
    {
        UserId = reader.ReadInt64();
        Username = reader.ReadString();
        Datas = reader.ReadList(Datas);
    }
}
