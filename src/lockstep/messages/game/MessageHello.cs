/*
 * Holds the identity, game and reconnect details of an entering client; Msg_C2G_Hello and
 * Msg_C2G_UdpHello each carry one as their payload.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Game;

/// <summary>What a client presents to enter a match.</summary>
public class MessageHello : BaseMsg
{
    public GamePlayerInfo? UserInfo;
    public int GameType;
    public string? GameHash;
    public int GameId;
    public bool IsReconnect;

    /// <summary>
    /// GameId and GameType are adjacent ints, so swapping them on one side only would exchange
    /// their values without any type mismatch. A layout change here affects both messages that
    /// carry this object.
    /// </summary>
    public override void Serialize(Serializer writer)
    {
        writer.Write(GameHash);
        writer.Write(GameId);
        writer.Write(GameType);
        writer.Write(IsReconnect);
        writer.Write(UserInfo);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameHash = reader.ReadString();
        GameId = reader.ReadInt32();
        GameType = reader.ReadInt32();
        IsReconnect = reader.ReadBoolean();
        UserInfo = reader.ReadRef(ref UserInfo);
    }
}
