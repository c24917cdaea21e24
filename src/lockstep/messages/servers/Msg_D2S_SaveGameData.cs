/*
 * Reports only a one-byte result code, without naming the player, so the receiver must match it to
 * its own request.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Servers;

/// <summary>The outcome of storing a player's data.</summary>
public class Msg_D2S_SaveGameData : BaseMsg
{
    public byte result;

    public override void Serialize(Serializer writer) => writer.Write(result);

    public override void Deserialize(Deserializer reader) => result = reader.ReadByte();
}
