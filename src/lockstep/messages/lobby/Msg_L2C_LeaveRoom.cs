/*
 * Identifies the departed player by user id only; no room id or reason travels with it.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>A player left the room.</summary>
public class Msg_L2C_LeaveRoom : BaseMsg
{
    public long UserId;

    public override void Serialize(Serializer writer) => writer.Write(UserId);

    public override void Deserialize(Deserializer reader) => UserId = reader.ReadInt64();
}
