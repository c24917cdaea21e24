using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Servers;

/// <summary>Asks the database for a player's saved data.</summary>
public class Msg_S2D_ReqGameData : BaseMsg
{
    public string? account;

    public override void Serialize(Serializer writer) => writer.Write(account);

    public override void Deserialize(Deserializer reader) => account = reader.ReadString();
}
