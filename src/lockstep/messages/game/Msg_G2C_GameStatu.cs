/*
 * Carries the match state as one raw byte; it is passed through unchecked, so interpreting the
 * value is left to the receiver.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Game;

/// <summary>The state of the match.</summary>
public class Msg_G2C_GameStatu : BaseMsg
{
    public byte Status;

    public override void Serialize(Serializer writer) => writer.Write(Status);

    public override void Deserialize(Deserializer reader) => Status = reader.ReadByte();
}
