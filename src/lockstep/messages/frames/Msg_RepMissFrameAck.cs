using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Frames;

/// <summary>Tells the server the first tick still missing.</summary>
public class Msg_RepMissFrameAck : BaseMsg
{
    public int MissFrameTick;

    public override void Serialize(Serializer writer) => writer.Write(MissFrameTick);

    public override void Deserialize(Deserializer reader) => MissFrameTick = reader.ReadInt32();
}
