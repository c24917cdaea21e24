/*
 * Carries the ids of a finished game and its room; the fields are written without names, so both
 * methods must keep one order.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Servers;

/// <summary>A match has ended.</summary>
public class Msg_G2L_OnGameFinished : BaseMsg
{
    public int GameId;
    public int RoomId;

    public override void Serialize(Serializer writer)
    {
        writer.Write(GameId);
        writer.Write(RoomId);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameId = reader.ReadInt32();
        RoomId = reader.ReadInt32();
    }
}
