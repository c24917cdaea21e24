/*
 * Answers an entering client with its local id, the player count, the match parameters and the UDP
 * endpoint.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Game;

/// <summary>Admits a client to a match.</summary>
public class Msg_G2C_Hello : BaseMsg
{
    public byte LocalId;
    public byte UserCount;
    public int MapId;
    public int GameId;
    public int Seed;
    public IPEndInfo? UdpEnd;

    /// <summary>
    /// GameId leads, ahead of LocalId, although it is declared fourth. MapId and Seed are
    /// neighbouring ints, so reading them in the other order would exchange them silently.
    /// </summary>
    public override void Serialize(Serializer writer)
    {
        writer.Write(GameId);
        writer.Write(LocalId);
        writer.Write(MapId);
        writer.Write(Seed);
        writer.Write(UserCount);
        writer.Write(UdpEnd);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameId = reader.ReadInt32();
        LocalId = reader.ReadByte();
        MapId = reader.ReadInt32();
        Seed = reader.ReadInt32();
        UserCount = reader.ReadByte();
        UdpEnd = reader.ReadRef(ref UdpEnd);
    }
}
