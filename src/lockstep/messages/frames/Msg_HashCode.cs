using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Frames;

/// <summary>The state hashes of consecutive ticks, by which the server detects a desynchronised client.</summary>
public class Msg_HashCode : BaseMsg
{
    public int StartTick;
    public int[]? HashCodes;

    public override void Serialize(Serializer writer)
    {
        writer.Write(StartTick);
        writer.Write(HashCodes);
    }

    public override void Deserialize(Deserializer reader)
    {
        StartTick = reader.ReadInt32();
        HashCodes = reader.ReadArray(HashCodes);
    }
}
