/*
 * Reports one player's new state along with the user id it belongs to.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>A player's readiness changed.</summary>
public class Msg_L2C_ReadyInRoom : BaseMsg
{
    public long UserId;
    public byte State;

    /// <summary>
    /// State goes out before UserId, the reverse of the declarations, and must be read in that
    /// order.
    /// </summary>
    public override void Serialize(Serializer writer)
    {
        writer.Write(State);
        writer.Write(UserId);
    }

    public override void Deserialize(Deserializer reader)
    {
        State = reader.ReadByte();
        UserId = reader.ReadInt64();
    }
}
