/*
 * Wraps one nullable RoomChatInfo, which itself holds the channel, both user ids and the message
 * bytes.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>Sends a line of chat.</summary>
public class Msg_C2L_RoomChatInfo : BaseMsg
{
    public RoomChatInfo? ChatInfo;

    public override void Serialize(Serializer writer) => writer.Write(ChatInfo);

    public override void Deserialize(Deserializer reader) => ChatInfo = reader.ReadRef(ref ChatInfo);
}
