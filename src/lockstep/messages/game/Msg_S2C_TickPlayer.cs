/*
 * Tells a client that it is being removed, with a one-byte reason that is passed on without
 * interpretation.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Game;

/// <summary>Removes the player from the server.</summary>
public class Msg_S2C_TickPlayer : BaseMsg
{
    public byte Reason;

    public override void Serialize(Serializer writer) => writer.Write(Reason);

    public override void Deserialize(Deserializer reader) => Reason = reader.ReadByte();
}
