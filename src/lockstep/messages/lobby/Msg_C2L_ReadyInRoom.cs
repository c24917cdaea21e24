/*
 * Sends readiness as one byte without a user id; Msg_L2C_ReadyInRoom adds the id when reporting a
 * change.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>Sets the sender's readiness.</summary>
public class Msg_C2L_ReadyInRoom : BaseMsg
{
    public byte State;

    public override void Serialize(Serializer writer) => writer.Write(State);

    public override void Deserialize(Deserializer reader) => State = reader.ReadByte();
}
