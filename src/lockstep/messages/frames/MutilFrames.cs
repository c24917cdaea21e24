using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Messages.Frames;

/// <summary>Frames of consecutive ticks. Their own ticks do not travel: frame i reads back as startTick + i.</summary>
public class MutilFrames : BaseMsg
{
    public int startTick;
    public ServerFrame[]? frames;

    public override void Serialize(Serializer writer)
    {
        writer.Write(startTick);
        writer.WriteCount16(frames?.Length ?? 0);
        foreach (var frame in frames ?? [])
        {
            frame.BeforeSerialize();
            writer.Write(frame.inputDatas);
        }
    }

    public override void Deserialize(Deserializer reader)
    {
        startTick = reader.ReadInt32();
        frames = new ServerFrame[reader.ReadCount16(2)];
        for (var i = 0; i < frames.Length; i++)
        {
            frames[i] = new ServerFrame { tick = startTick + i, inputDatas = reader.ReadBytes() };
            frames[i].AfterDeserialize();
        }
    }
}

/// <summary>The latest confirmed frames.</summary>
public class Msg_ServerFrames : MutilFrames;

/// <summary>The frames that a client asked to have again.</summary>
public class Msg_RepMissFrame : MutilFrames;
