/*
 * Returns rooms of the lobby along with one game type for the whole message; the array and its
 * entries are nullable, so check both.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>A page of the room list.</summary>
public class Msg_L2C_RoomList : BaseMsg
{
    public int GameType;
    public RoomInfo?[]? Rooms;

    public override void Serialize(Serializer writer)
    {
        writer.Write(GameType);
        writer.Write(Rooms);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameType = reader.ReadInt32();
        Rooms = reader.ReadArray(Rooms);
    }
}
