/*
 * Describes a room in full, including its owner, state and occupancy; Msg_L2C_RoomInfoUpdate sends
 * it for added rooms and RoomChangedInfo for later count changes.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>A room as the lobby lists it.</summary>
public class RoomInfo : BaseMsg
{
    public int GameType;
    public int MapId;
    public string? Name;
    public byte MaxPlayerCount;
    public int RoomId;
    public byte State;
    public string? OwnerName;
    public byte CurPlayerCount;

    /// <summary>
    /// Fields are written alphabetically by name, not as declared. Keep Deserialize in step:
    /// GameType and MapId are adjacent ints, and Name and OwnerName adjacent strings, so a swap
    /// within either pair would go undetected.
    /// </summary>
    public override void Serialize(Serializer writer)
    {
        writer.Write(CurPlayerCount);
        writer.Write(GameType);
        writer.Write(MapId);
        writer.Write(MaxPlayerCount);
        writer.Write(Name);
        writer.Write(OwnerName);
        writer.Write(RoomId);
        writer.Write(State);
    }

    public override void Deserialize(Deserializer reader)
    {
        CurPlayerCount = reader.ReadByte();
        GameType = reader.ReadInt32();
        MapId = reader.ReadInt32();
        MaxPlayerCount = reader.ReadByte();
        Name = reader.ReadString();
        OwnerName = reader.ReadString();
        RoomId = reader.ReadInt32();
        State = reader.ReadByte();
    }
}
