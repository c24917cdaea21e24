/*
 * Describes the wanted room by game type, map, name and player limit.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>Asks for a new room.</summary>
public class Msg_C2L_CreateRoom : BaseMsg
{
    public int GameType;
    public int MapId;
    public string? Name;
    /// <summary>
    /// Being a byte, it caps a room at 255 players. It is written before Name, although declared
    /// after it, and Deserialize follows that order.
    /// </summary>
    public byte MaxPlayerCount;

    public override void Serialize(Serializer writer)
    {
        writer.Write(GameType);
        writer.Write(MapId);
        writer.Write(MaxPlayerCount);
        writer.Write(Name);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameType = reader.ReadInt32();
        MapId = reader.ReadInt32();
        MaxPlayerCount = reader.ReadByte();
        Name = reader.ReadString();
    }
}
