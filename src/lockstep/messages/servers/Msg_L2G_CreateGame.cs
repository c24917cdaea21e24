/*
 * Carries a match's settings and players between servers; Deserialize must read in Serialize's
 * order, which differs from the order of declaration.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Servers;

/// <summary>Asks a game server to open a match.</summary>
public class Msg_L2G_CreateGame : BaseMsg
{
    public int GameType;
    public int MapId;
    public int RoomId;
    /// <summary>
    /// The array and each element may be null, so check both before use.
    /// </summary>
    public GamePlayerInfo?[]? Players;
    public string? GameHash;

    public override void Serialize(Serializer writer)
    {
        // Goes first though declared last; move it only together with its read.
        writer.Write(GameHash);
        writer.Write(GameType);
        writer.Write(MapId);
        writer.Write(RoomId);
        writer.Write(Players);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameHash = reader.ReadString();
        GameType = reader.ReadInt32();
        MapId = reader.ReadInt32();
        RoomId = reader.ReadInt32();
        Players = reader.ReadArray(Players);
    }
}
