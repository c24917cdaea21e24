using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>The players of the room that was joined.</summary>
public class Msg_L2C_JoinRoomResult : BaseMsg
{
    public RoomPlayerInfo?[]? PlayerInfos;

    public override void Serialize(Serializer writer) => writer.Write(PlayerInfos);

    public override void Deserialize(Deserializer reader) => PlayerInfos = reader.ReadArray(PlayerInfos);
}
