/*
 * Reports one client's progress as a single byte, so values run from 0 to 255; no scale is
 * enforced here.
 */
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Game;

/// <summary>How far the sender has loaded.</summary>
public class Msg_C2G_LoadingProgress : BaseMsg
{
    public byte Progress;

    public override void Serialize(Serializer writer) => writer.Write(Progress);

    public override void Deserialize(Deserializer reader) => Progress = reader.ReadByte();
}
