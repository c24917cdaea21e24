using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Servers;

/// <summary>A player is coming back to a match.</summary>
public class Msg_L2G_UserReconnect : BaseMsg
{
    public GamePlayerInfo? PlayerInfo;

    public override void Serialize(Serializer writer) => writer.Write(PlayerInfo);

    public override void Deserialize(Deserializer reader) => PlayerInfo = reader.ReadRef(ref PlayerInfo);
}
