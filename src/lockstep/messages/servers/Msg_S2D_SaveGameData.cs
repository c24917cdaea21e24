using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Servers;

/// <summary>Asks the database to store a player's data.</summary>
public class Msg_S2D_SaveGameData : BaseMsg
{
    public GameData? data;

    public override void Serialize(Serializer writer) => writer.Write(data);

    public override void Deserialize(Deserializer reader) => data = reader.ReadRef(ref data);
}
