/*
 * Carries one RoomPlayerInfo for the newcomer, whereas Msg_L2C_JoinRoomResult carries an array of
 * them.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>Another player joined the room.</summary>
public class Msg_L2C_JoinRoom : BaseMsg
{
    public RoomPlayerInfo? PlayerInfo;

    public override void Serialize(Serializer writer) => writer.Write(PlayerInfo);

    public override void Deserialize(Deserializer reader) => PlayerInfo = reader.ReadRef(ref PlayerInfo);
}
