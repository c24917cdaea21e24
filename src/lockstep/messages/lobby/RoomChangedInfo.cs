/*
 * Updates just the player count of a room named by its id, sparing the rest of what RoomInfo
 * holds.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>A room's new number of players.</summary>
public class RoomChangedInfo : BaseMsg
{
    public int RoomId;
    public byte CurPlayerCount;

    /// <summary>
    /// The count precedes the id on the wire, the reverse of the declarations.
    /// </summary>
    public override void Serialize(Serializer writer)
    {
        writer.Write(CurPlayerCount);
        writer.Write(RoomId);
    }

    public override void Deserialize(Deserializer reader)
    {
        CurPlayerCount = reader.ReadByte();
        RoomId = reader.ReadInt32();
    }
}
