/*
 * Tells which user left which game; GameId, an int, precedes the long UserId on both sides, and
 * swapping one side alone misreads both.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Servers;

/// <summary>A player has left a match.</summary>
public class Msg_L2G_UserLeave : BaseMsg
{
    public long UserId;
    public int GameId;

    public override void Serialize(Serializer writer)
    {
        writer.Write(GameId);
        writer.Write(UserId);
    }

    public override void Deserialize(Deserializer reader)
    {
        GameId = reader.ReadInt32();
        UserId = reader.ReadInt64();
    }
}
