/*
 * Names the room to join by its id alone, the same int that RoomInfo carries as RoomId.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>Asks to join a room.</summary>
public class Msg_C2L_JoinRoom : BaseMsg
{
    public int RoomId;

    public override void Serialize(Serializer writer) => writer.Write(RoomId);

    public override void Deserialize(Deserializer reader) => RoomId = reader.ReadInt32();
}
