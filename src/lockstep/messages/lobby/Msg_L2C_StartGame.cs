/*
 * Hands over the game server's endpoint with the hash and ids used to enter the match, plus a
 * result code and a reconnect flag.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>Where the match runs, and how to enter it.</summary>
public class Msg_L2C_StartGame : BaseMsg
{
    public byte Result;
    public IPEndInfo? GameServerEnd;
    /// <summary>
    /// MessageHello has GameHash, GameId and IsReconnect fields of the same types, for presentation
    /// to the game server.
    /// </summary>
    public string? GameHash;
    public int GameId;
    public int RoomId;
    public bool IsReconnect;

    /// <summary>
    /// The endpoint is written last despite being declared second. Result sits between IsReconnect
    /// and RoomId, a sequence that Deserialize repeats exactly.
    /// </summary>
    public override void Serialize(Serializer writer)
    {
        writer.Write(GameHash);
        writer.Write(GameId);
        writer.Write(IsReconnect);
        writer.Write(Result);
        writer.Write(RoomId);
        writer.Write(GameServerEnd);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameHash = reader.ReadString();
        GameId = reader.ReadInt32();
        IsReconnect = reader.ReadBoolean();
        Result = reader.ReadByte();
        RoomId = reader.ReadInt32();
        GameServerEnd = reader.ReadRef(ref GameServerEnd);
    }
}
