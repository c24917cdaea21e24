using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>Asks for a page of the room list.</summary>
public class Msg_C2L_ReqRoomList : BaseMsg
{
    public short StartIdx;

    public override void Serialize(Serializer writer) => writer.Write(StartIdx);

    public override void Deserialize(Deserializer reader) => StartIdx = reader.ReadInt16();
}
