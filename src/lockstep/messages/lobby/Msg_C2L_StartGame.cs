/*
 * Carries only a one-byte reason and no room id, so the room must be known from the sender.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Lobby;

/// <summary>Asks to start the room's match.</summary>
public class Msg_C2L_StartGame : BaseMsg
{
    public byte Reason;

    public override void Serialize(Serializer writer) => writer.Write(Reason);

    public override void Deserialize(Deserializer reader) => Reason = reader.ReadByte();
}
