using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Frames;

/// <summary>Asks for the frames from a tick on.</summary>
public class Msg_ReqMissFrame : BaseMsg
{
    public int StartTick;

    public override void Serialize(Serializer writer) => writer.Write(StartTick);

    public override void Deserialize(Deserializer reader) => StartTick = reader.ReadInt32();
}
